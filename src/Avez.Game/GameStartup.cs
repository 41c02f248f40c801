using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Content;
using Avez.Engine.Localization;
using Avez.Engine.Storage;

namespace Avez.Game;

/// <summary>What a host sets up before the first scene: templates as built-in resources, analytics, the language.</summary>
public static class GameStartup
{
    public sealed class Options
    {
        public ContentLibrary? Library { get; init; }
        public string? Language { get; init; }
        public bool Analytics { get; init; } = true;
        public bool DevelopmentMessages { get; init; }
    }

    public static void Configure(Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        GameDefinitions.Ensure();
        Debug.DevelopmentMessages = options.DevelopmentMessages;
        if (options.Library is { } library)
        {
            // The game's "built-in resources" are the content's templates and assets, by name.
            Resources.AddResolver((name, type) =>
                type == typeof(GameObject) || type == typeof(object) ? library.GetTemplate(name) : library.GetAsset(name, type));
            LocalizationManager.Current.LoadContentFolder(library.Directory);
        }
        var analytics = AnalyticsSystem.Current;
        analytics.Enabled = options.Analytics;
        if (options.Analytics)
            analytics.Directory = DataFolder.Current;
        if (!string.IsNullOrEmpty(options.Language))
            LocalizationManager.Current.CurrentLanguage = options.Language;
    }
}
