namespace Avez.Desktop.Tests;

/// <summary>Settings and data go to the XDG folders, also on a fresh account where they do not exist yet.</summary>
[Collection(DesktopCollection.Name)]
public sealed class UserFoldersTests
{
    public static TheoryData<string?, string?, string, string> Folders => new()
    {
        // XDG_CONFIG_HOME, XDG_DATA_HOME, settings file, data folder (HOME is /home/new, which does not exist)
        { null, null, "/home/new/.config/vovov-avez/settings.json", "/home/new/.local/share/vovov-avez" },
        { "/cfg", "/share", "/cfg/vovov-avez/settings.json", "/share/vovov-avez" },
        // A relative path is to be ignored.
        { "cfg", "share", "/home/new/.config/vovov-avez/settings.json", "/home/new/.local/share/vovov-avez" },
    };

    [SkippableTheory]
    [MemberData(nameof(Folders))]
    public void The_XDG_folders_are_used_whether_or_not_they_exist(string? config, string? data, string settingsFile, string dataFolder)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the XDG folders are Linux ones");
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/new", ["XDG_CONFIG_HOME"] = config, ["XDG_DATA_HOME"] = data };
        string? Read(string name) => env.GetValueOrDefault(name);

        Assert.Equal(settingsFile, SettingsStore.DefaultPath(Read));
        Assert.Equal(dataFolder, DesktopOptions.DefaultDataDirectory(Read));
    }

    [SkippableFact]
    public void On_a_fresh_account_the_game_creates_its_settings_and_log_in_the_XDG_default_folders()
    {
        Display.Require();
        using var home = new TempFolder("avez-fresh-home");
        var (code, _, stderr) = ExecutableRun.Run(["--frames", "3"], new Dictionary<string, string?>
        {
            ["HOME"] = home.Path,
            ["XDG_CONFIG_HOME"] = null,
            ["XDG_DATA_HOME"] = null,
            [DesktopOptions.DataDirVariable] = null,
        });

        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(home[".config/vovov-avez/settings.json"]), stderr);
        Assert.True(File.Exists(home[".local/share/vovov-avez/vovov-avez.log"]), stderr);
    }
}
