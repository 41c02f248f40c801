using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Avez.Game.Tests.SceneFlow;

/// <summary>The shipped texts: every language has every term, and every term the content names has a text.</summary>
public sealed class ShippedTranslationsTests
{
    private static readonly string Folder = Path.Combine(ShippedContentTests.ContentFolder, "localization");

    private static Dictionary<string, string> Terms(string language) =>
        XDocument.Load(Path.Combine(Folder, language + ".resx")).Root!.Elements("data")
            .ToDictionary(d => (string)d.Attribute("name")!, d => (string?)d.Element("value") ?? "");

    [Theory]
    [InlineData("Portuguese")]
    [InlineData("Spanish")]
    public void Every_english_term_has_a_text_in_the_other_languages(string language)
    {
        var english = Terms("English");
        var other = Terms(language);

        Assert.Empty(english.Keys.Except(other.Keys));
        Assert.Empty(other.Keys.Except(english.Keys));
        Assert.Empty(other.Where(t => string.IsNullOrWhiteSpace(t.Value)).Select(t => t.Key));
    }

    [Theory]
    // the language; its words for the desktop and the gamepad
    [InlineData("English", "Desktop:", "amepad:")]
    [InlineData("Portuguese", "Computador:", "ontrole:")]
    [InlineData("Spanish", "Ordenador:", "ando:")]
    public void Every_tutorial_tells_the_desktop_and_the_gamepad_controls_beside_the_headsets_each_on_a_short_line(string language, string desktop, string gamepad)
    {
        var tutorials = Terms(language).Where(t => t.Key.StartsWith("tutorial_", StringComparison.Ordinal)).ToList();

        Assert.Equal(6, tutorials.Count); // shooting, reloading, and the two sword tutorials with and without the remote
        foreach (var (term, text) in tutorials)
        {
            var lines = text.Split('\n');
            Assert.True(lines.Length >= 2, $"{language} {term} has only the headset's line");
            Assert.Contains(desktop, lines[1], StringComparison.Ordinal);
            Assert.True(lines.Skip(1).Any(l => l.Contains(gamepad, StringComparison.Ordinal)), $"{language} {term} names no gamepad control");
            // The panels do not wrap: a line the width of the sword panels' is the longest that fits.
            Assert.All(lines, l => Assert.True(l.Length <= 90, $"{language} {term}: {l}"));
        }
    }

    [Fact]
    public void Every_term_the_scenes_and_templates_show_has_an_english_text()
    {
        var english = Terms("English");
        var named = new HashSet<string>();
        foreach (var file in Directory.EnumerateFiles(ShippedContentTests.ContentFolder, "*.json", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (Match m in Regex.Matches(text, "\"(?:Term|m_Label)\": \"([^\"]+)\""))
                named.Add(m.Groups[1].Value);
            // Notices shown by the mission machines name their term as their text.
            foreach (Match m in Regex.Matches(text, "\"\\$type\": \"UIShowNotification\",[^}]*?\"m_Text\": \"([^\"]+)\",[^}]*?\"m_Localize\": true"))
                named.Add(m.Groups[1].Value);
        }

        Assert.True(named.Count > 40, $"only {named.Count} terms found");
        var missing = named.Where(t => !english.ContainsKey(t)).ToList();
        Assert.True(missing.Count == 0, "no English text for " + string.Join(", ", missing));
    }
}
