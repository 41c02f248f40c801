namespace Avez.Engine;

/// <summary>
/// A behaviour of a scene built ahead behind a loading screen that does, while the scene is held back, work its
/// first frame would otherwise do (copying a template it will need, switched off). Called once, in a frame of its
/// own after the build, before anything of the scene wakes: the behaviour has not woken either, so it reads only
/// its scene values. Objects made then go into the held scene and stay asleep with it.
/// </summary>
public interface IPreparedWhileHeld
{
    void PrepareWhileHeld();
}
