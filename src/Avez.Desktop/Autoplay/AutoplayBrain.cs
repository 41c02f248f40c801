using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// Plays the game from what the player sees (<see cref="PlayerSight"/>) with the player's own devices: turns the
/// head with the mouse, taps, swipes with the swipe keys and flicks the hand controller. No scene is known to it;
/// it goes by general rules, one frame at a time:
/// <list type="number">
/// <item>the duel's arrow: after a moment to read it, a swipe its way (or, with the remote, a flick);</item>
/// <item>with the gun: reload when the magazine is empty; turn onto the enemy nearest the reticle and fire while the
/// reticle is on it; with a tutorial up and nothing to shoot, fire anyway (the tutorial asks for shots);</item>
/// <item>enemies about, or a window up, or travel under way: stay, and watch;</item>
/// <item>otherwise pick a marker: never "clear progress", rather a mission sign or the cockpit than a waypoint, and
/// a waypoint than climbing out; a place not yet visited before one visited; what opened since the last arrival
/// (where the game leads) before older ones; the smallest turn last. Places already visited that did not open
/// anew are gone back to only after a long wait with nothing else happening;</item>
/// <item>nothing to do: look slowly around, as a player looking for what comes next.</item>
/// </list>
/// It can fail as a player does: drones it does not turn to in time hit it, a stroke it answers late is lost.
/// </summary>
public sealed class AutoplayBrain
{
    /// <summary>Fastest head turn, degrees per second: a quick player's flick of the wrist.</summary>
    public const float MaxTurnDegreesPerSecond = 320f;

    /// <summary>How long after arriving it reads the notice before choosing where to go next.</summary>
    public const float SettleSeconds = 1.5f;

    /// <summary>With nothing new shown and nothing to fight, how long it waits before going back somewhere visited.</summary>
    public const float PatienceSeconds = 12f;

    /// <summary>The time a marker gets to take the reticle before the bot tries another.</summary>
    public const float AimTimeoutSeconds = 4f;

    private const float FlickPixels = 150f;
    private const float TapAimDegrees = 3f;

    private readonly AutoplayHands _hands;
    private readonly DesktopSettings _settings;
    private readonly Random _random;
    private readonly HashSet<string> _visited = new();
    private readonly Dictionary<string, float> _firstShown = new();
    private readonly Dictionary<string, float> _giveUpUntil = new();
    private readonly HashSet<string> _shownNow = new();
    private readonly List<string> _picks = new();
    private int _sceneLoad = -1;
    private string _scene = "";
    private float _now;
    private float _lastArrival;
    private float _lastBusy;
    private string? _target;
    private float _targetSince;
    private bool _strokeAnswered;
    private int _strokeAngle = -1;
    private float _strokeSeen;
    private float _reaction;
    private float _sweepDirection = 1f;
    private int _duels;
    private int _duelSceneLoad = -1;

    public AutoplayBrain(DesktopSettings settings, int seed = 1)
    {
        _settings = settings;
        _hands = new AutoplayHands(settings);
        _random = new Random(seed);
    }

    /// <summary>
    /// Duel with the hand controller connected, swinging it (a flick), instead of swiping; null takes turns, one duel
    /// with swipes, the next with the remote, so a demonstration shows both.
    /// </summary>
    public bool? UseHandController { get; set; }

    /// <summary>What it is doing, in a few words, for the log and tests.</summary>
    public string Doing { get; private set; } = "";

    /// <summary>Every marker it tapped, as "scene/marker:kind", in order.</summary>
    public IReadOnlyList<string> Picks => _picks;

    /// <summary>Control went back to the player: let go of everything.</summary>
    public void Release() => _hands.Release();

    /// <summary>Decides this frame's input from <paramref name="sight"/> and writes it into <paramref name="hands"/>.</summary>
    public void Think(PlayerSight sight, DeviceSnapshot hands, float deltaSeconds, bool cursorCaptured)
    {
        _now += deltaSeconds;
        Decide(sight, hands, cursorCaptured);
        _hands.Play(hands, deltaSeconds);
    }

    private void Decide(PlayerSight sight, DeviceSnapshot hands, bool cursorCaptured)
    {
        if (!sight.Playing)
        {
            Doing = "waiting for the game";
            return;
        }
        Remember(sight);
        if (_hands.Busy)
            return;
        if (!cursorCaptured)
        {
            Doing = "taking the mouse";
            _hands.Tap(0.2f);
            return;
        }
        if (sight.SwordInHand && _duelSceneLoad != _sceneLoad)
        {
            _duelSceneLoad = _sceneLoad;
            _duels++;
        }
        var wantsRemote = sight.SwordInHand && (UseHandController ?? _duels % 2 == 0);
        if (sight.ControllerConnected != wantsRemote)
        {
            Doing = wantsRemote ? "connecting the hand controller" : "putting the hand controller away";
            _hands.PressKey(_settings.KeyFor(DesktopAction.ToggleController), 0.3f);
            return;
        }
        if (sight.SwordInHand || sight.ArrowShown)
        {
            Duel(sight);
            return;
        }
        if (sight.GunInHand && Shoot(sight, hands))
            return;
        if (sight.Enemies.Count > 0)
        {
            Doing = "watching the enemies";
            Busy();
            AimAt(hands, Nearest(sight.Enemies));
            return;
        }
        if (sight.Travelling || sight.WindowShown || sight.TutorialShown)
        {
            Doing = "waiting";
            Busy();
            return;
        }
        if (_now - _lastArrival < SettleSeconds)
        {
            Doing = "reading the notice";
            return;
        }
        if (Choose(sight) is { } item)
        {
            GoTo(item, hands);
            return;
        }
        LookAround(hands);
    }

    /// <summary>Keeps track of the scene, and of when each marker shown opened.</summary>
    private void Remember(PlayerSight sight)
    {
        if (sight.SceneLoad != _sceneLoad)
        {
            _sceneLoad = sight.SceneLoad;
            _scene = sight.Scene;
            _visited.Clear();
            _firstShown.Clear();
            _giveUpUntil.Clear();
            _target = null;
            _lastArrival = _now;
            _lastBusy = _now;
        }
        _shownNow.Clear();
        foreach (var item in sight.Items)
        {
            _shownNow.Add(item.Id);
            _firstShown.TryAdd(item.Id, _now);
        }
        // A marker that went away and comes back has opened again.
        if (_firstShown.Count > _shownNow.Count)
        {
            foreach (var id in _firstShown.Keys)
            {
                if (!_shownNow.Contains(id))
                    _firstShown.Remove(id);
            }
        }
    }

    private void Busy() => _lastBusy = _now;

    private void Duel(PlayerSight sight)
    {
        Busy();
        if (!sight.ArrowShown)
        {
            Doing = "sword drawn, waiting for the arrow";
            _strokeAngle = -1;
            return;
        }
        if (sight.ArrowAngle != _strokeAngle)
        {
            _strokeAngle = sight.ArrowAngle;
            _strokeSeen = _now;
            _strokeAnswered = false;
            _reaction = 0.25f + (float)_random.NextDouble() * 0.2f;
        }
        if (_strokeAnswered || _now - _strokeSeen < _reaction)
        {
            Doing = "reading the arrow";
            return;
        }
        _strokeAnswered = true;
        var radians = sight.ArrowAngle * MathF.PI / 180f;
        if (sight.ControllerConnected)
        {
            Doing = "swinging the sword";
            // Screen pixels, y down: the arrow's angle runs clockwise from straight up.
            _hands.Flick(new Vector2(MathF.Sin(radians), -MathF.Cos(radians)) * FlickPixels, 0.35f);
            return;
        }
        Doing = "swiping the sword";
        _hands.Swipe(SwipeFor(sight.ArrowAngle), 0.2f);
    }

    /// <summary>The swipe along an arrow: a diagonal takes either of its two sides, picked by chance.</summary>
    private DesktopAction SwipeFor(int angle)
    {
        var a = ((angle % 360) + 360) % 360;
        if (a % 90 != 0 && a % 45 == 0)
            a += _random.Next(2) == 0 ? -45 : 45;
        return ((int)MathF.Round(a / 90f) % 4) switch
        {
            0 => DesktopAction.SwipeUp,
            1 => DesktopAction.SwipeRight,
            2 => DesktopAction.SwipeDown,
            _ => DesktopAction.SwipeLeft,
        };
    }

    /// <summary>Fights with the gun in hand; false when there is nothing for the gun to do.</summary>
    private bool Shoot(PlayerSight sight, DeviceSnapshot hands)
    {
        if (sight.Reloading)
        {
            Doing = "reloading";
            Busy();
            return true;
        }
        if (sight.Ammo == 0)
        {
            Doing = "reloading";
            Busy();
            _hands.Swipe(DesktopAction.SwipeUp, 0.8f);
            return true;
        }
        if (sight.Enemies.Count > 0)
        {
            Busy();
            var enemy = Nearest(sight.Enemies);
            var off = AimAt(hands, enemy);
            if (sight.ReticleOnEnemy)
            {
                Doing = "shooting";
                _hands.Tap(0.35f);
            }
            else
            {
                Doing = off < 10f ? "aiming" : "turning to an enemy";
            }
            return true;
        }
        if (sight.TutorialShown)
        {
            Doing = "firing for the tutorial";
            Busy();
            _hands.Tap(0.35f);
            return true;
        }
        return false;
    }

    /// <summary>The enemy nearest the middle of the view.</summary>
    private static Vector3 Nearest(List<Vector3> enemies)
    {
        var best = enemies[0];
        foreach (var enemy in enemies)
        {
            if (enemy.Z > best.Z)
                best = enemy;
        }
        return best;
    }

    private static int Rank(SightKind kind) => kind switch
    {
        SightKind.StartMission or SightKind.CockpitEnter or SightKind.Unlock => 3,
        SightKind.Waypoint => 2,
        SightKind.CockpitExit => 1,
        _ => 0,
    };

    /// <summary>The marker to go to now, or null to wait.</summary>
    private SightItem? Choose(PlayerSight sight)
    {
        SightItem? best = null;
        var patient = _now - _lastBusy >= PatienceSeconds && _now - _lastArrival >= PatienceSeconds;
        foreach (var item in sight.Items)
        {
            if (Rank(item.Kind) == 0)
                continue; // a player who wants to play never clears the progress
            if (_giveUpUntil.TryGetValue(item.Id, out var until) && until > _now)
                continue;
            if (_visited.Contains(item.Id) && !Fresh(item) && !patient)
                continue;
            if (best is null || Better(item, best))
                best = item;
        }
        // Keep to the marker being turned to unless one clearly better opened.
        if (_target is not null && best is not null && best.Id != _target)
        {
            foreach (var item in sight.Items)
            {
                if (item.Id == _target && !Better(best, item))
                    return item;
            }
        }
        return best;
    }

    private bool Fresh(SightItem item) => _firstShown.TryGetValue(item.Id, out var shown) && shown > _lastArrival;

    private bool Better(SightItem a, SightItem b)
    {
        if (Rank(a.Kind) != Rank(b.Kind))
            return Rank(a.Kind) > Rank(b.Kind);
        var (newA, newB) = (!_visited.Contains(a.Id), !_visited.Contains(b.Id));
        if (newA != newB)
            return newA;
        var (freshA, freshB) = (Fresh(a), Fresh(b));
        if (freshA != freshB)
            return freshA;
        return a.Direction.Z > b.Direction.Z + 1e-4f; // the smaller turn
    }

    private void GoTo(SightItem item, DeviceSnapshot hands)
    {
        if (_target != item.Id)
        {
            _target = item.Id;
            _targetSince = _now;
        }
        var off = AimAt(hands, item.Direction);
        Doing = "turning to a marker";
        if (item.Selected && off < TapAimDegrees)
        {
            Doing = "tapping a marker";
            _picks.Add($"{_scene}/{item.Id}:{item.Kind}");
            _visited.Add(item.Id);
            _target = null;
            _lastArrival = _now;
            _lastBusy = _now;
            _hands.Tap(0.6f);
            return;
        }
        if (_now - _targetSince > AimTimeoutSeconds)
        {
            // Something stands in the way, or the marker will not take the reticle: try the others first.
            _giveUpUntil[item.Id] = _now + PatienceSeconds;
            _target = null;
        }
    }

    /// <summary>Turns the head towards <paramref name="direction"/> (view frame); returns how far off it still is, degrees.</summary>
    private float AimAt(DeviceSnapshot hands, Vector3 direction)
    {
        var yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(direction.Y, MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z)) * 180f / MathF.PI;
        var step = MaxTurnDegreesPerSecond * hands.DeltaSeconds;
        // Most of the way each frame, as an eye-hand loop closes on a target; never faster than a wrist turns.
        var turn = new Vector2(yaw, pitch) * 0.35f;
        if (turn.Length() > step)
            turn = Vector2.Normalize(turn) * step;
        _hands.Turn(hands, turn.X, turn.Y);
        return MathF.Sqrt(yaw * yaw + pitch * pitch);
    }

    private void LookAround(DeviceSnapshot hands)
    {
        Doing = "looking around";
        _target = null;
        _hands.Turn(hands, 40f * hands.DeltaSeconds * _sweepDirection, 0f);
        if (_random.NextDouble() < hands.DeltaSeconds / 20f)
            _sweepDirection = -_sweepDirection;
    }
}
