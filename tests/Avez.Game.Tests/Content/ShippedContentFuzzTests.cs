using System.Globalization;
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Content;
using Avez.Engine.Storage;
using Avez.Engine.XR;
using Avez.Game.Tests.SceneFlow;

namespace Avez.Game.Tests.Content;

/// <summary>
/// The shipped content changed one node at a time by a seeded generator. No exception leaves the loader, every
/// problem names a file of the folder, and a changed folder that checks clean plays without logging an error.
/// <c>AVEZ_FUZZ_ROUNDS=100000</c> runs a long campaign.
/// </summary>
public sealed class ShippedContentFuzzTests
{
    private static readonly Dictionary<string, string> s_shipped = ShippedContentChecksTests.ShippedFiles();
    private static readonly ContentRegistry s_registry = GameContent.CreateRegistry();

    private static int Rounds(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable("AVEZ_FUZZ_ROUNDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>The folder of one round: the shipped files with one of them changed.</summary>
    private static IEnumerable<(int Round, string File, Dictionary<string, string> Files)> Folders(int seed, int rounds)
    {
        var names = s_shipped.Keys.Order(StringComparer.Ordinal).ToArray();
        var mutator = new ContentMutator(seed);
        var random = new Random(seed);
        for (var round = 0; round < rounds; round++)
        {
            var file = names[random.Next(names.Length)];
            yield return (round, file, new Dictionary<string, string>(s_shipped) { [file] = mutator.Mutate(s_shipped[file]) });
        }
    }

    [Fact]
    public void Mutated_shipped_content_only_ever_gives_content_errors_that_name_their_file()
    {
        var rounds = Rounds(2000);
        var dirty = 0;
        foreach (var (round, file, files) in Folders(20261225, rounds))
        {
            using var host = new HeadlessHost();
            IReadOnlyList<ContentError> errors = [];
            var thrown = Record.Exception(() => errors = ContentLibrary.FromFiles(files, s_registry).LoadAll());
            Assert.True(thrown is null, $"round {round} ({file}) threw {thrown}\n{files[file]}");
            foreach (var error in errors)
            {
                Assert.True(files.ContainsKey(error.File), $"round {round} ({file}): an error names no file of the folder: {error}");
                Assert.False(string.IsNullOrWhiteSpace(error.Message), $"round {round} ({file}): an empty message at {error.File}: {error.JsonPath}");
                Assert.DoesNotContain("   at ", error.Message);
            }
            if (errors.Count > 0)
                dirty++;
        }
        // The generator must mostly make broken content, or this test proves nothing.
        Assert.True(dirty > rounds / 2, $"{dirty} of {rounds} mutated folders had errors");
    }

    [Fact]
    public void A_mutated_folder_that_checks_clean_plays_its_first_scenes_without_an_error()
    {
        var played = 0;
        foreach (var (round, file, files) in Folders(11, Rounds(1500)))
        {
            var data = Path.Combine(Path.GetTempPath(), "avez-fuzz-play-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = new HeadlessHost();
                if (ContentLibrary.FromFiles(files, s_registry).LoadAll().Count > 0)
                    continue;
                played++;
                DataFolder.Use(data);
                ScriptedXR.Attach();
                var library = ContentLibrary.FromFiles(files, s_registry);
                library.Install();
                GameStartup.Configure(new GameStartup.Options { Library = library });
                AnalyticsSystem.Current.Directory = null;
                Scenes.Load(library.SceneList[0]);
                host.StepSeconds(6f); // the loader scene hands over to the hangar, which fades in

                Assert.True(!host.LogSink.Errors.Any(),
                    $"round {round} ({file}) checked clean but logged: {string.Join(" | ", host.LogSink.Errors.Select(e => e.Message))}\n{files[file]}");
            }
            finally
            {
                if (Directory.Exists(data))
                    Directory.Delete(data, recursive: true);
            }
        }
        Assert.True(played > 0, "no mutated folder checked clean");
    }
}
