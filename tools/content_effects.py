"""The content of effects, environment and sound that the scenes share: the music handler of each mission scene.

Called from hangar_content.py with its `write`. Each handler is named apart, so a scene that brings its own hands
over from the music playing before with a cross-fade. The handler's object has its template's name, so it is the
same music whether a scene places the template (an object named after the template) or the scene manager copies it;
its controller and playlist share that name too, which is also the name of the loop in the desktop's sound bank.
"""

# template file (also the handler's name, the music's identity, its controller and playlist), what the music is for
SCENE_MUSIC = [
    ("MusicOutpost", "The outpost's music: watchful, at dusk."),
    ("MusicFlight", "The flight's music: driving, through the storm."),
    ("MusicArena", "The arena's music: heavy drums for the duel."),
]


def music_handler(handler, playlist, volume=0.6):
    return {"name": handler, "components": [{"$type": "PlaylistHandler"}],
            "children": [{"name": playlist, "components": [{"$type": "PlaylistController", "ControllerName": playlist,
                                                             "InitialPlaylist": playlist, "PlayOnStart": True,
                                                             "StartVolume": volume}]}]}


def write_effects_content(write):
    for template, comment in SCENE_MUSIC:
        write("templates/%s.json" % template, music_handler(template, template),
              comment + " A scene that places it cross-fades to it; as a scene manager's playlist template it plays when the game starts there.")
