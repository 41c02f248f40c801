/*
 * Keeps one entry per singleton type for an engine loop, created when For first asks for that
 * type. Entries are keyed by the same T they are built with, so the cast back holds.
 */
using Avez.Engine;

namespace QuarlFramework.Core;

/// <summary>The per-loop slots of every singleton type.</summary>
public sealed class SingletonSystem : EngineSystem
{
    private readonly Dictionary<Type, object> _entries = new();

    public Entry<T> For<T>() where T : class
    {
        if (!_entries.TryGetValue(typeof(T), out var entry))
        {
            entry = new Entry<T>();
            _entries[typeof(T)] = entry;
        }
        return (Entry<T>)entry;
    }

    public override void Shutdown()
    {
        foreach (var entry in _entries.Values)
            ((IQuitting)entry).Quit();
    }

    /// <summary>
    /// Lets Shutdown flag entries of differing T without knowing their type.
    /// </summary>
    private interface IQuitting
    {
        void Quit();
    }

    public sealed class Entry<T> : IQuitting where T : class
    {
        public T? Instance;
        public bool Instantiated;
        public bool Quitting;

        void IQuitting.Quit() => Quitting = true;
    }
}
