"""The content of effects, environment and sound that the scenes share: the music handler of each mission scene.

Called from hangar_content.py with its `write`. Each handler is named apart, so a scene that brings its own hands
over from the music playing before with a cross-fade; its controller and playlist share a name, which is also the
name of the synthesised loop in the desktop's sound bank.
"""

# template file, handler (the music's identity), controller and playlist, and what the music is for
SCENE_MUSIC = [
    ("MusicOutpost", "OutpostMusic", "MusicOutpost", "The outpost's music: watchful, at dusk."),
    ("MusicFlight", "FlightMusic", "MusicFlight", "The flight's music: driving, through the storm."),
    ("MusicArena", "ArenaMusic", "MusicArena", "The arena's music: heavy drums for the duel."),
]


def music_handler(handler, playlist, volume=0.6):
    return {"name": handler, "components": [{"$type": "PlaylistHandler"}],
            "children": [{"name": playlist, "components": [{"$type": "PlaylistController", "ControllerName": playlist,
                                                             "InitialPlaylist": playlist, "PlayOnStart": True,
                                                             "StartVolume": volume}]}]}


def write_effects_content(write):
    for template, handler, playlist, comment in SCENE_MUSIC:
        write("templates/%s.json" % template, music_handler(handler, playlist),
              comment + " Place it in the scene (or name it as the scene manager's playlist template) to cross-fade to it.")
