/*
 * Checks that shader property names and integer ids are interchangeable, wherever a value is
 * stored: in a material, a property block or the globals. Ids and global values are static state
 * that outlives a single test, so most tests make unique names through Fresh. Targets wraps the
 * three stores in the same set of delegates, which lets one theory write by id, read by name and
 * do the reverse on each of them. The remaining tests cover threads racing for new ids, the main
 * colour and texture, and allocations.
 */
using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tests.Shading;

public sealed class ShaderPropertyIdTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own host, disposed
    /// when the case ends.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Fresh names for each test, so ids another test made first cannot hide a fault.
    private static string Fresh(string name) => $"{name}_{Guid.NewGuid():N}";

    [Fact]
    public void The_same_name_always_gives_the_same_id_and_different_names_different_ids()
    {
        var fog = Fresh("_FogColor");
        var id = Shader.PropertyToID(fog);

        Assert.NotEqual(0, id);
        Assert.Equal(id, Shader.PropertyToID(fog));
        Assert.Equal(id, Shader.PropertyToID(new string(fog.ToCharArray()))); // equal text, another string object
        // Names are case-sensitive: the upper-case spelling counts as another property.
        Assert.NotEqual(id, Shader.PropertyToID(fog.ToUpperInvariant()));
        Assert.NotEqual(id, Shader.PropertyToID(Fresh("_FogDistance")));
        Assert.Equal(fog, Shader.PropertyName(id));
        // 0 is not the id of any property, so a default int is rejected instead of being resolved
        // to a name.
        Assert.Throws<ArgumentOutOfRangeException>(() => Shader.PropertyName(0));
    }

    [Fact]
    public void Threads_racing_to_name_the_same_new_properties_all_get_the_same_ids()
    {
        var names = Enumerable.Range(0, 200).Select(i => Fresh($"_Race{i}")).ToArray();
        const int threads = 8;
        var results = new int[threads][];
        // The barrier lets no thread past until all eight have arrived, which makes them compete
        // for names that have no id yet.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread walks the names in its own order, so first uses overlap.
            results[t] = names.Select((_, i) => Shader.PropertyToID(names[(i * (t + 1) + t) % names.Length])).ToArray();
        })).ToArray();
        foreach (var w in workers)
            w.Start();
        foreach (var w in workers)
            w.Join();

        // Read only after each thread has been joined, so results is complete and these ids are
        // the settled ones to compare with.
        var ids = names.Select(Shader.PropertyToID).ToArray();
        Assert.Equal(names.Length, ids.Distinct().Count());
        for (var t = 0; t < threads; t++)
        {
            // The index formula must match the one in the threads. With t = 1 it visits 1, 3, 5
            // and so on up to 199, then starts again at 1, so that thread asks for the 100 odd
            // names twice, while t = 0 walks all 200 in order.
            for (var i = 0; i < names.Length; i++)
                Assert.Equal(ids[(i * (t + 1) + t) % names.Length], results[t][i]);
        }
    }

    /// <summary>The three places shader values live, seen through the same small set of calls.</summary>
    public sealed record Target(
        string Name,
        Action<int, float> SetFloatById, Func<string, float> GetFloatByName,
        Action<string, Color> SetColorByName, Func<int, Color> GetColorById,
        Action<int, Vector4> SetVectorById, Func<string, Vector4> GetVectorByName,
        Action<int, Texture2D?> SetTextureById, Func<string, Texture2D?> GetTextureByName)
    {
        /// <summary>
        /// Gives the test case a short label in place of the record's generated text, which would
        /// print each delegate.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each store has overloads by id and by name, and the delegate types in Target decide which
    /// one a method group binds to. xUnit calls this static method before it builds the test
    /// instance, so the material and the block are made before that instance's _host.
    /// </summary>
    public static TheoryData<Target> Targets()
    {
        var material = new Material("hull");
        var block = new MaterialPropertyBlock();
        return new TheoryData<Target>
        {
            new Target("material", material.SetFloat, material.GetFloat, material.SetColor, material.GetColor,
                material.SetVector, material.GetVector, material.SetTexture, material.GetTexture),
            new Target("property block", block.SetFloat, block.GetFloat, block.SetColor, block.GetColor,
                block.SetVector, block.GetVector, block.SetTexture, block.GetTexture),
            new Target("globals", Shader.SetGlobalFloat, Shader.GetGlobalFloat, Shader.SetGlobalColor, Shader.GetGlobalColor,
                Shader.SetGlobalVector, Shader.GetGlobalVector, Shader.SetGlobalTexture, Shader.GetGlobalTexture),
        };
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_value_set_by_id_reads_back_by_name_and_the_other_way_round(Target target)
    {
        var (glow, tint, scroll, mask) = (Fresh("_Glow"), Fresh("_Tint"), Fresh("_Scroll"), Fresh("_Mask"));
        var texture = new Texture2D("mask", 2, 2);

        target.SetFloatById(Shader.PropertyToID(glow), 0.75f);
        target.SetColorByName(tint, Color.Red);
        target.SetVectorById(Shader.PropertyToID(scroll), new Vector4(1f, 2f, 3f, 4f));
        target.SetTextureById(Shader.PropertyToID(mask), texture);

        Assert.Equal(0.75f, target.GetFloatByName(glow));
        Assert.Equal(Color.Red, target.GetColorById(Shader.PropertyToID(tint)));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), target.GetVectorByName(scroll));
        Assert.Same(texture, target.GetTextureByName(mask));
        Assert.Equal(0f, target.GetFloatByName(Fresh("_NeverSet")));
        // Writing through id 0 throws in all three stores, just as looking up its name does.
        Assert.Throws<ArgumentOutOfRangeException>(() => target.SetFloatById(0, 1f));
    }

    [Fact]
    public void The_main_colour_and_texture_of_a_material_are_the_same_by_id_as_by_name()
    {
        var material = new Material("hull");
        var texture = new Texture2D("paint", 2, 2);

        material.SetColor(Shader.PropertyToID("_Color"), Color.Green);
        material.SetTexture(Shader.PropertyToID("_MainTex"), texture);

        Assert.Equal(Color.Green, material.Color);
        Assert.Same(texture, material.MainTexture);
        Assert.True(material.HasProperty(Shader.PropertyToID("_MainTex")));
        // The main colour and texture live in the material's own members, even when set by id, so
        // the general property set stays empty.
        Assert.True(material.Properties.IsEmpty);
    }

    [Fact]
    public void Setting_a_property_already_set_allocates_nothing_by_id_or_by_name()
    {
        var material = new Material("hull");
        var block = new MaterialPropertyBlock();
        var (offset, glow) = (Fresh("_Offset"), Fresh("_Glow"));
        var offsetId = Shader.PropertyToID(offset);
        // One frame covers a material set by id, a block set by name, and a global set by id and
        // read by name.
        void Frame(int f)
        {
            material.SetFloat(offsetId, f * 0.01f);
            block.SetColor(glow, new Color(f * 0.001f, 0f, 0f));
            Shader.SetGlobalFloat(offsetId, f);
            _ = Shader.GetGlobalFloat(offset);
        }
        // The first call creates the entries and does the one-time work, so the measured loop
        // merely overwrites values that exist.
        Frame(0);

        var allocated = SteadyAllocations.Least(() =>
        {
            for (var f = 1; f < 500; f++)
                Frame(f);
        });

        Assert.Equal(0, allocated);
        // The last frame is f = 499, and 499 * 0.01 = 4.99. Four decimals allow for float
        // rounding.
        Assert.Equal(4.99f, material.GetFloat(offset), 4);
    }
}
