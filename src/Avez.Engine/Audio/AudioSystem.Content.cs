using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Audio;

/// <summary>Sound groups, buses and playlists: what can be played.</summary>
public sealed partial class AudioSystem
{
    /// <summary>Adds or replaces a sound group by its name.</summary>
    public void AddGroup(SoundGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (string.IsNullOrEmpty(group.Name))
        {
            Log.Warning("A sound group without a name was not added.");
            return;
        }
        _groups[group.Name] = group;
        _warned.Remove(group.Name);
        if (group.Bus.Length > 0)
            GetBus(group.Bus);
    }

    public SoundGroup? GetGroup(string name) => _groups.GetValueOrDefault(name);

    public bool HasGroup(string name) => _groups.ContainsKey(name);

    public void AddBus(AudioBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        if (string.IsNullOrEmpty(bus.Name))
        {
            Log.Warning("An audio bus without a name was not added.");
            return;
        }
        _buses[bus.Name] = bus;
    }

    /// <summary>The bus of that name, created with full volume and pitch 1 when content did not describe it.</summary>
    public AudioBus GetBus(string name)
    {
        if (!_buses.TryGetValue(name, out var bus))
            _buses[name] = bus = new AudioBus { Name = name };
        return bus;
    }

    public void AddPlaylist(Playlist playlist)
    {
        ArgumentNullException.ThrowIfNull(playlist);
        if (string.IsNullOrEmpty(playlist.Name))
        {
            Log.Warning("A playlist without a name was not added.");
            return;
        }
        _playlists[playlist.Name] = playlist;
    }

    public Playlist? GetPlaylist(string name) => _playlists.GetValueOrDefault(name);

    /// <summary>The enabled playlist controller of that name (its <see cref="PlaylistController.ControllerName"/>), or null.</summary>
    public PlaylistController? FindPlaylistController(string name)
    {
        foreach (var controller in _controllers)
        {
            if (controller.LookupName == name)
                return controller;
        }
        return null;
    }
}
