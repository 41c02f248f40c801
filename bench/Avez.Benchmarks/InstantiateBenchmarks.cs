/*
 * Measures one Instantiate call on an inactive-until-copied kind of template object: Setup builds
 * the tree once, the benchmark copies it and records the copy, and DestroyCopies empties the scene
 * of copies between iterations.
 */
using System.Numerics;
using Avez.Engine;
using BenchmarkDotNet.Attributes;

namespace Avez.Benchmarks;

/// <summary>Copying a 50-object template with a few components and cross references, as pools and spawners do.</summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    private HeadlessHost _host = null!;
    private GameObject _template = null!;
    private readonly List<GameObject> _copies = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _template = GameObject.CreateTemplate("drone");
        var parts = new List<GameObject>();
        for (var i = 0; i < 49; i++)
        {
            var part = new GameObject("part" + i);
            // Every seventh part hangs from the template and the others from the part before,
            // giving seven chains of seven: parts 0 to 6 form the first, and part 7 starts the
            // next.
            part.Transform.SetParent((i % 7 == 0 ? _template : parts[^1]).Transform, false);
            part.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            var link = part.AddComponent<Link>();
            link.Root = _template;
            link.Values = new List<float> { i, i * 2f };
            parts.Add(part);
        }
        _template.AddComponent<Link>().Parts = parts;
    }

    /// <summary>
    /// Copies are destroyed here, outside the measured time, so they do not pile up and slow later
    /// iterations.
    /// </summary>
    [IterationCleanup]
    public void DestroyCopies()
    {
        foreach (var copy in _copies)
            EngineObject.DestroyImmediate(copy);
        _copies.Clear();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public GameObject Instantiate50ObjectTemplate()
    {
        var copy = EngineObject.Instantiate(_template, Vector3.One, Quaternion.Identity);
        _copies.Add(copy);
        return copy;
    }

    public sealed class Link : Behaviour
    {
        public GameObject? Root;
        public List<GameObject> Parts = new();
        public List<float> Values = new();
        public float Speed = 3f;
        public string Label = "part";
    }
}
