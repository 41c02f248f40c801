namespace Avez.Desktop;

/// <summary>
/// The per-user folders settings and data go to. On Linux these are the XDG ones ($XDG_CONFIG_HOME, else ~/.config;
/// $XDG_DATA_HOME, else ~/.local/share) even on a fresh account where they do not exist yet: they are created when
/// first written, never swapped for the temp folder.
/// </summary>
internal static class UserFolders
{
    public static string Config(Func<string, string?> environment) =>
        Find(environment, "XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);

    public static string Data(Func<string, string?> environment) =>
        Find(environment, "XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData);

    private static string Find(Func<string, string?> environment, string variable, string underHome, Environment.SpecialFolder other)
    {
        if (OperatingSystem.IsLinux())
        {
            // XDG says a relative path in these variables is to be ignored.
            var xdg = environment(variable);
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
                return xdg;
            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home) || !Path.IsPathFullyQualified(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (!string.IsNullOrWhiteSpace(home))
                return Path.Combine(home, underHome);
        }
        // DoNotVerify: a folder that does not exist yet is still the right one.
        var folder = Environment.GetFolderPath(other, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(folder) ? Path.Combine(Environment.CurrentDirectory, underHome) : folder;
    }
}
