using System.Numerics;

namespace Avez.Desktop;

/// <summary>
/// What the player can see and know this frame, and nothing more: the markers shown and where they are, what the
/// reticle is on, the enemies on screen or on the ruler, the magazine as the HUD shows it, the duel's arrow, the
/// windows and tutorials up. Directions are in the view's frame (x right, y up, z ahead). Filled each frame by an
/// <see cref="IPlayerView"/>; the lists are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class PlayerSight
{
    /// <summary>A scene with a player is up and faded in enough to play.</summary>
    public bool Playing { get; set; }

    /// <summary>The scene shown; a new one starts a new memory of places.</summary>
    public string Scene { get; set; } = "";

    /// <summary>Changes whenever a new scene (or the same one again) was loaded.</summary>
    public int SceneLoad { get; set; }

    /// <summary>The view is black or fading, or travel is under way: taps do nothing now.</summary>
    public bool Travelling { get; set; }

    private readonly List<SightItem> _spare = new();

    public List<SightItem> Items { get; } = new();

    /// <summary>Adds a marker to <see cref="Items"/>, reusing one of an earlier frame.</summary>
    public SightItem AddItem()
    {
        SightItem item;
        if (_spare.Count > 0)
        {
            item = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else
        {
            item = new SightItem();
        }
        Items.Add(item);
        return item;
    }

    /// <summary>Where each enemy up is aimed at, seen on screen or marked on the ruler, nearest first.</summary>
    public List<Vector3> Enemies { get; } = new();

    /// <summary>The reticle rests on an enemy: a shot now hits it.</summary>
    public bool ReticleOnEnemy { get; set; }

    /// <summary>A gun is in hand and ready.</summary>
    public bool GunInHand { get; set; }

    /// <summary>Rounds left, as the gun's HUD shows them.</summary>
    public int Ammo { get; set; }

    public bool Reloading { get; set; }

    /// <summary>The sword is drawn: the duel is on.</summary>
    public bool SwordInHand { get; set; }

    /// <summary>The duel's arrow is shown and its ring is running.</summary>
    public bool ArrowShown { get; set; }

    /// <summary>Where the arrow points, degrees clockwise from straight up.</summary>
    public int ArrowAngle { get; set; }

    /// <summary>A window is up (the intro, the loading window, the ranking, ...).</summary>
    public bool WindowShown { get; set; }

    /// <summary>A tutorial is up and waits for what it shows.</summary>
    public bool TutorialShown { get; set; }

    /// <summary>The hand controller is connected (the tutorials then ask for swings instead of swipes).</summary>
    public bool ControllerConnected { get; set; }

    public void Clear()
    {
        Playing = false;
        Travelling = false;
        _spare.AddRange(Items);
        Items.Clear();
        Enemies.Clear();
        ReticleOnEnemy = false;
        GunInHand = false;
        Ammo = 0;
        Reloading = false;
        SwordInHand = false;
        ArrowShown = false;
        ArrowAngle = 0;
        WindowShown = false;
        TutorialShown = false;
    }
}
