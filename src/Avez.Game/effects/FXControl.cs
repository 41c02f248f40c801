using System.Collections;
using System.Globalization;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>
/// Starts, stops and switches the emission of a list of particle systems by index, for animation and scene events.
/// An index outside the list, or an entry left empty, does nothing; the text forms take the index as decimal text
/// and warn about text that is no index.
/// </summary>
[ContentType]
public class FXControl : Behaviour
{
    public ParticleSystem?[] Emitter = [];

    [NonSerialized] private WaitForEndOfFrame? m_EndOfFrame;

    public void EmitParticles(int emitter) => At(emitter)?.Play();

    public void StopParticles(int emitter) => At(emitter)?.Stop();

    public void EnableEmission(int emitter) => SetEmission(emitter, true);

    public void DisableEmission(int emitter) => SetEmission(emitter, false);

    public void EmitParticlesString(string emitter)
    {
        if (Parse(emitter, nameof(EmitParticlesString)) is { } index)
            EmitParticles(index);
    }

    public void StopParticlesString(string emitter)
    {
        if (Parse(emitter, nameof(StopParticlesString)) is { } index)
            StopParticles(index);
    }

    public void EnableEmissionString(string emitter)
    {
        if (Parse(emitter, nameof(EnableEmissionString)) is { } index)
            EnableEmission(index);
    }

    public void DisableEmissionString(string emitter)
    {
        if (Parse(emitter, nameof(DisableEmissionString)) is { } index)
            DisableEmission(index);
    }

    public void StopAllParticles()
    {
        foreach (var particles in Emitter)
        {
            if (particles != null)
                particles.Stop();
        }
    }

    /// <summary>Plays the emitter at the end of this frame.</summary>
    public void DelayedEmitParticles(int emitter) => StartCoroutine(EmitAtEndOfFrame(emitter));

    private IEnumerator EmitAtEndOfFrame(int emitter)
    {
        yield return m_EndOfFrame ??= new WaitForEndOfFrame();
        EmitParticles(emitter);
    }

    private ParticleSystem? At(int emitter)
    {
        if (emitter < 0 || emitter >= Emitter.Length)
            return null;
        var particles = Emitter[emitter];
        return particles != null ? particles : null;
    }

    // Every particle system of the entry's own object and its descendants, depth first.
    private void SetEmission(int emitter, bool on)
    {
        if (At(emitter) is not { } root)
            return;
        foreach (var particles in root.GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            particles.EmissionEnabled = on;
    }

    private int? Parse(string text, string operation)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
            && index >= 0 && index < Emitter.Length)
            return index;
        Debug.LogWarning($"{operation} on {GameObject.Name}: \"{text}\" is no emitter index (0 to {Emitter.Length - 1}).");
        return null;
    }
}
