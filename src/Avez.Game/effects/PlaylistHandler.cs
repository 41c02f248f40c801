using System.Collections;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Content;

/// <summary>
/// Holds a scene's music playlist controllers and keeps the music going across scene loads: one handler is live
/// at a time; a scene bringing the same music (a handler of the same name) keeps the running one, a scene bringing
/// other music fades the old out and takes over.
/// </summary>
[ContentType]
public class PlaylistHandler : Behaviour
{
    private static readonly WaitForSeconds s_fadeOutWait = new(1.5f);

    [NonSerialized] private List<PlaylistController> m_Playlists = new();

    /// <summary>The live handler of the running game, or null.</summary>
    public static PlaylistHandler? m_CurrentPlaylistController
    {
        get
        {
            var holder = EngineLoop.CurrentOrNull?.GetService<Holder>();
            return holder?.Live != null ? holder.Live : null;
        }
        private set => EngineLoop.Current.GetOrAddService<Holder>().Live = value;
    }

    public IReadOnlyList<PlaylistController> Playlists => m_Playlists;

    /// <summary>Makes sure a handler is live: a copy of <paramref name="playlistTemplate"/> when there is none.</summary>
    public static void ResolveScenePlaylistController(GameObject? playlistTemplate)
    {
        if (m_CurrentPlaylistController != null || playlistTemplate == null)
            return;
        var copy = Instantiate(playlistTemplate);
        var handler = copy.GetComponent<PlaylistHandler>();
        if (handler is null)
        {
            Debug.LogError("The playlist template " + playlistTemplate.Name + " has no PlaylistHandler.");
            return;
        }
        m_CurrentPlaylistController = handler;
        copy.Name = copy.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        DontDestroyOnLoad(copy);
    }

    protected override void Awake()
    {
        m_Playlists = GameObject.GetComponentsInChildren<PlaylistController>(includeInactive: true).ToList();
        var live = m_CurrentPlaylistController;
        if (live != null && live != this && live.GameObject.Name != GameObject.Name)
        {
            live.StartCoroutine(live.FadeOut());
            m_CurrentPlaylistController = this;
            DontDestroyOnLoad(GameObject);
        }
        else if (live != null && live != this)
        {
            // Switched off at once, not only destroyed at the end of the frame: its controllers must not start
            // a second copy of the music that is already playing.
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
        else
        {
            m_CurrentPlaylistController = this;
            DontDestroyOnLoad(GameObject);
        }
    }

    private IEnumerator FadeOut()
    {
        foreach (var playlist in m_Playlists)
        {
            if (playlist != null)
                playlist.FadeToVolume(0f, 1f);
        }
        yield return s_fadeOutWait;
        Destroy(GameObject);
    }

    /// <summary>The live handler of one game loop.</summary>
    public sealed class Holder
    {
        public PlaylistHandler? Live;
    }
}
