/*
 * Pins down the results of the angle helpers, the clock text, the logger and the label visibility
 * check, mostly as tables of inputs and expected values. The label test starts its own headless
 * host because it needs a camera; the other tests run without an engine. The logger's settings are
 * static, so its test resets them when it ends.
 */
using System.Numerics;
using QuarlFramework.Core;
using QuarlFramework.Utils;

namespace Avez.Game.Tests.Framework;

public sealed class UtilityTests
{
    /// <summary>
    /// One turn at most is added or taken off: 725 - 360 = 365 and -400 + 360 = -40 stay outside
    /// the range. The limit 360 itself is left alone.
    /// </summary>
    [Theory]
    [InlineData(365f, 5f)]
    [InlineData(-10f, 350f)]
    [InlineData(725f, 365f)]
    [InlineData(-400f, -40f)]
    [InlineData(360f, 360f)]
    public void ClampAngle_takes_one_step(float angle, float expected) => Assert.Equal(expected, MathUtils.ClampAngle(angle), 4);

    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    public void ClampAngle180_takes_one_step(float angle, float expected) => Assert.Equal(expected, MathUtils.ClampAngle180(angle), 4);

    /// <summary>
    /// The start is shifted by a turn and the target kept: 350 to 10 runs from -10 to 10, halfway
    /// 0, and 10 to 350 runs from 370, halfway 360. The share t is held to 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.5f, 360f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngle_goes_the_short_way_and_is_not_wrapped(float from, float to, float t, float expected) =>
        Assert.Equal(expected, MathUtils.LerpAngle(from, to, t), 4);

    /// <summary>
    /// The amplitude is the whole period, so values beyond half of it move by one period: 100 - 180
    /// = -80, while 90 stays.
    /// </summary>
    [Theory]
    [InlineData(100f, 180f, -80f)]
    [InlineData(-100f, 180f, 80f)]
    [InlineData(90f, 180f, 90f)]
    public void RepeatValueSigned_folds_once(float value, float amplitude, float expected) =>
        Assert.Equal(expected, MathUtils.RepeatValueSigned(value, amplitude), 4);

    [Theory]
    [InlineData(1f, 0f, 90f)]   // right of forward is positive
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    public void AngleSigned_is_positive_to_the_right_with_up_as_normal(float x, float z, float expected) =>
        Assert.Equal(expected, MathUtils.AngleSigned(Vector3.UnitZ, new Vector3(x, 0, z), Vector3.UnitY), 3);

    /// <summary>
    /// Minutes don't roll over into hours, and seconds are cut, not rounded: 59.99 gives 59. The
    /// fraction is cut to the given digits and loses trailing zeros, or vanishes with its colon
    /// when it is zero.
    /// </summary>
    [Theory]
    [InlineData(125f, 0, "02:05")]
    [InlineData(6000f, 0, "100:00")]
    [InlineData(59.99f, 0, "00:59")]
    [InlineData(125.375f, 2, "02:05:37")]
    [InlineData(125.5f, 3, "02:05:5")]
    [InlineData(125f, 2, "02:05")]
    [InlineData(0f, 0, "00:00")]
    public void PrintFormattedTime_lays_out_the_clock(float time, int digits, string expected) =>
        Assert.Equal(expected, TimeUtils.PrintFormattedTime(time, digits));

    [Fact]
    public void The_logger_line_format_with_and_without_time()
    {
        var when = new DateTime(2018, 3, 5, 14, 7, 9);
        // Day comes before month without leading zeros, on a twelve-hour clock: 14:07 becomes
        // 02:07 PM.
        Assert.Equal("[LOG] 5/3/2018 02:07:09 PM --------- Game started.", QuarlLogger.FormatLine("LOG", "Game started.", when));
        Assert.Equal("[NET] --------- up", QuarlLogger.FormatLine("NET", "up", null));
    }

    [Fact]
    public void The_logger_writes_only_when_asked_and_appends_to_its_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "avez-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            QuarlLogger.FileFolder = folder;
            QuarlLogger.FileName = "Run1";
            Assert.Equal(folder + "/Run1.log", QuarlLogger.FilePath);

            QuarlLogger.Verbose = true;
            QuarlLogger.Log("quiet");
            // Verbose alone must not touch the disk; the folder appears with the first line
            // written to file.
            Assert.False(Directory.Exists(folder));

            QuarlLogger.WriteToFile = true;
            QuarlLogger.Log("TAG", "one");
            QuarlLogger.Log("two");
            Assert.Equal(new[] { "[TAG] --------- one", "[LOG] --------- two" }, File.ReadAllLines(QuarlLogger.FilePath));
        }
        finally
        {
            // These statics outlive the test, and later log calls in the same process would
            // otherwise write to the folder deleted below.
            QuarlLogger.WriteToFile = false;
            QuarlLogger.Verbose = false;
            QuarlLogger.FileFolder = "Logs";
            QuarlLogger.FileName = "QuarlLog";
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(5f, 0f, 0f, false)]   // exactly beside the camera is not in sight
    [InlineData(3f, 2f, 0.1f, true)]
    public void A_label_is_in_sight_when_it_is_in_front_of_the_camera_being_rendered(float x, float y, float z, bool expected)
    {
        using var host = new Avez.Engine.HeadlessHost();
        var camera = new Avez.Engine.GameObject("eye").AddComponent<Avez.Engine.Rendering.Camera>();
        // With no current camera any point counts as visible, even one behind the eye.
        Assert.True(HandleHelper.IsLabelOnCameraSight(new Vector3(x, y, z))); // nothing is rendering

        Avez.Engine.Rendering.Camera.SetCurrent(camera);
        // The camera stands at the origin facing +z, and depth alone decides: (3, 2, 0.1) is far
        // off to the side but still in front.
        Assert.Equal(expected, HandleHelper.IsLabelOnCameraSight(new Vector3(x, y, z)));
    }
}
