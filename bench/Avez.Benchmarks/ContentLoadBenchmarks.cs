/*
 * Times the whole path from JSON text to live objects: Setup registers three component types and
 * writes the scene text once, and each benchmark call parses it into a new library and builds it.
 * The files are held in a dictionary, so no disk access is timed. Clear must empty the scene
 * between iterations, or objects would pile up and later loads would run in a fuller scene.
 */
using System.Text;
using Avez.Engine;
using Avez.Engine.Content;
using BenchmarkDotNet.Attributes;

namespace Avez.Benchmarks;

/// <summary>Reading and building a scene of 2,000 objects carrying 6,000 components from its JSON text.</summary>
[MemoryDiagnoser]
public class ContentLoadBenchmarks
{
    private HeadlessHost _host = null!;
    private ContentRegistry _registry = null!;
    private Dictionary<string, string> _files = null!;

    public sealed class Part : Behaviour
    {
        public float Speed;
        public int Count;
        public string Label = "";
        public System.Numerics.Vector3 Offset;
        public GameObject? Link;
    }

    public sealed class Glow : Behaviour
    {
        public Color Tint;
        public List<float> Steps = new();
    }

    public sealed class Marker : Behaviour
    {
        public bool On;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _registry = new ContentRegistry();
        // The text names components by these class names in "$type", so a renamed class needs the
        // same change in the strings below.
        _registry.Register<Part>();
        _registry.Register<Glow>();
        _registry.Register<Marker>();
        var scene = new StringBuilder("{ \"objects\": [\n");
        // 200 groups with nine children each make 200 × 10 = 2,000 objects, and three components
        // on each make 6,000.
        for (var i = 0; i < 200; i++)
        {
            scene.Append($"{{ \"name\": \"Group{i}\", \"position\": [{i}, 0, 0], \"components\": [");
            scene.Append($"{{ \"$type\": \"Part\", \"Speed\": {i}.5, \"Count\": {i}, \"Label\": \"g{i}\", \"Offset\": [1, 2, 3] }},");
            scene.Append("{ \"$type\": \"Glow\", \"Tint\": \"#FF8800\", \"Steps\": [1, 2, 3] }, { \"$type\": \"Marker\", \"On\": true } ], \"children\": [");
            for (var j = 0; j < 9; j++)
            {
                scene.Append($"{{ \"name\": \"Item{j}\", \"rotation\": [0, {j * 10}, 0], \"components\": [");
                // The reference names the enclosing group, so loading also has to resolve links
                // between objects.
                scene.Append($"{{ \"$type\": \"Part\", \"Speed\": {j}, \"Link\": {{ \"$ref\": \"Group{i}\" }} }},");
                scene.Append("{ \"$type\": \"Glow\", \"Tint\": [1, 0, 0, 1] }, { \"$type\": \"Marker\" } ] }");
                // JSON allows no trailing comma, so the last item, j = 8, gets none.
                scene.Append(j < 8 ? "," : "");
            }
            scene.Append("] }");
            scene.Append(i < 199 ? ",\n" : "\n");
        }
        scene.Append("] }");
        _files = new Dictionary<string, string>
        {
            ["scenes.json"] = "{ \"scenes\": [\"Big\"] }",
            ["scenes/Big.json"] = scene.ToString(),
        };
    }

    [IterationCleanup]
    public void Clear()
    {
        foreach (var go in Scenes.ActiveScene.GetRootGameObjects())
            EngineObject.DestroyImmediate(go);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LoadScene2000Objects6000Components()
    {
        var library = ContentLibrary.FromFiles(_files, _registry);
        var errors = library.BuildScene("Big");
        if (errors.Count > 0)
            throw new InvalidOperationException(errors[0].ToString());
        return Scenes.ActiveScene.RootCount;
    }
}
