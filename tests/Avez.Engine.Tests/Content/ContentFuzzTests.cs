/*
 * Damages the fixture scene at random 3000 times and requires BuildScene to return, whatever the
 * text has become. Mutate makes the edits, and every fifth round damages the bullet template as
 * well. No error is expected as such, since an edit may leave valid content; only an exception
 * fails the test, with its round and text in the message.
 */
using System.Text;
using Avez.Engine.Content;

namespace Avez.Engine.Tests.Content;

public sealed class ContentFuzzTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tokens chosen to reach past the syntax check: -1e309 is beyond a double, 1e40 fits a double
    /// but not a float, and one reference goes a level below the real Base/Barrel.
    /// </summary>
    private static readonly string[] s_splices =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-1e309", "1e40", "\"$ref\"", "{\"$ref\":\"Base/Barrel/x\"}",
        "{\"$template\":\"Bullet\"}", "\"Turret\"", "\"../../x\"", "\"Cube\"", "[[[[", "\"\\u0000\"", "//", "/*", "0.5", "\"Heavy\"",
    ];

    [Fact]
    public void Mutated_scenes_only_ever_give_content_errors()
    {
        // The fixed seed makes a failing round repeatable. All rounds draw from this one sequence,
        // so a change to the splices or to Mutate alters the rounds after it.
        var random = new Random(20261223);
        var original = ContentFixture.Scene;
        for (var round = 0; round < 3000; round++)
        {
            var text = Mutate(original, random);
            var files = ContentFixture.Files();
            files["scenes/Range.json"] = text;
            // A template may be mutated too, so template errors are reached from scene references.
            if (round % 5 == 0)
                files["templates/Bullet.json"] = Mutate(ContentFixture.Bullet, random);
            var library = ContentFixture.Library(files);
            try
            {
                library.BuildScene("Range");
            }
            catch (Exception ex)
            {
                Assert.Fail($"round {round} threw {ex.GetType().Name}: {ex.Message}\n{text}");
            }
            // Whatever was built, even from a partly bad scene, is removed so that objects do not
            // pile up over the rounds.
            foreach (var go in Scenes.ActiveScene.GetRootGameObjects())
                EngineObject.DestroyImmediate(go);
        }
    }

    /// <summary>
    /// Makes one to three edits, as the upper bound of Next is exclusive. It stops early once a
    /// removal has emptied the text, since there is then no character to overwrite.
    /// </summary>
    private static string Mutate(string text, Random random)
    {
        var builder = new StringBuilder(text);
        var edits = random.Next(1, 4);
        for (var i = 0; i < edits && builder.Length > 0; i++)
        {
            var at = random.Next(builder.Length);
            switch (random.Next(4))
            {
                case 0:
                    // The length is cut to what is left: with 10 characters, a start of 8 and a
                    // draw of 7, only 2 are removed.
                    builder.Remove(at, Math.Min(builder.Length - at, random.Next(1, 12)));
                    break;
                case 1:
                    builder.Insert(at, s_splices[random.Next(s_splices.Length)]);
                    break;
                case 2:
                    builder[at] = (char)random.Next(32, 127);
                    break;
                default:
                    // Copies a run of up to 39 characters to another place, which can double keys
                    // or nest brackets.
                    var from = random.Next(builder.Length);
                    var length = Math.Min(builder.Length - from, random.Next(1, 40));
                    builder.Insert(at, builder.ToString(from, length));
                    break;
            }
        }
        return builder.ToString();
    }
}
