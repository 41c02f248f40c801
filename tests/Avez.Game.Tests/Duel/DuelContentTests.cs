/*
 * Breaks one shipped content file at a time and checks that loading the whole set then reports an
 * error with the expected words. The files are first loaded unchanged, then one is edited by a
 * regular expression and all are loaded again with a new registry.
 */
using System.Text.RegularExpressions;
using Avez.Engine.Content;
using Avez.Game.Tests.SceneFlow;

namespace Avez.Game.Tests.Duel;

/// <summary>Mistakes in the duel's content that would only show in play are reported by the content check.</summary>
public sealed class DuelContentTests : HeadlessTest
{
    /// <summary>
    /// The patterns match the literal text of the shipped JSON, spacing included, so reformatting
    /// those files means changing the rows here.
    /// </summary>
    public static TheoryData<string, string, string, string> Changes => new()
    {
        // file, pattern, replacement, a piece of the message
        { "scenes/DuelPractice.json", "\"m_Sequence_Touchpad\": \"FightTouchpad\",", "", "touchpad sequence group is not set" },
        { "scenes/DuelPractice.json", "\"m_Animation\": \"RobotAttacks\",", "", "attack group is not set" },
        { "assets/duel.json", "\"m_Duration\": 1.5", "\"m_Duration\": 0", "positive duration" },
        { "assets/duel.json", "\"m_DuelAnimationStates\": \\[[^\\]]*\\]", "\"m_DuelAnimationStates\": []", "at least one attack" },
        { "assets/duel.json", "\"m_DrawSequenceGroup\": \\[[^\\]]*\\]", "\"m_DrawSequenceGroup\": []", "at least one sequence" },
        { "assets/duel.json", "\"m_DrawSequence\": \\[[^\\]]*\\]", "\"m_DrawSequence\": []", "at least one stroke" },
        { "templates/RobotWarrior.json", "\"m_Animator\": \\{[^}]*\\},", "", "no body animator" },
        { "templates/DuelArrow.json", "\"m_ArrowTransform\": \\{[^}]*\\},", "", "no arrow graphic" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_duel_content_mistake_is_a_content_error(string file, string pattern, string replacement, string message)
    {
        var files = ShippedContentChecksTests.ShippedFiles();
        // The unchanged files must load without errors, so that an error found later can only come
        // from the edit.
        Assert.Empty(ContentLibrary.FromFiles(files, GameContent.CreateRegistry()).LoadAll());
        // The last argument limits the edit to the first match, so a single mistake is made even
        // where the pattern fits several entries.
        var changed = new Regex(pattern).Replace(files[file], replacement, 1);
        // A pattern that no longer matches leaves the text as it was; this stops the test there
        // with a clear cause.
        Assert.NotEqual(files[file], changed);
        files[file] = changed;

        var errors = ContentLibrary.FromFiles(files, GameContent.CreateRegistry()).LoadAll();

        Assert.Contains(errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }
}
