/*
 * Works out by reflection which step hooks a component type overrides and packs them into bit
 * flags. Of answers from a per-type cache shared by all threads; on a miss, Find asks Overrides
 * about each hook in turn.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kiln;

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Pause = 8,
    Quit = 16,
}

/// <summary>Which step hooks a component type overrides, found once per type.</summary>
internal static class ComponentHookTable
{
    static readonly ConcurrentDictionary<Type, ComponentHooks> cache = new();

    public static ComponentHooks Of(Type t) => cache.GetOrAdd(t, Find);

    static ComponentHooks Find(Type t)
    {
        var h = ComponentHooks.None;
        if (Overrides(t, nameof(Component.Update))) h |= ComponentHooks.Update;
        if (Overrides(t, nameof(Component.FixedUpdate))) h |= ComponentHooks.FixedUpdate;
        if (Overrides(t, nameof(Component.LateUpdate))) h |= ComponentHooks.LateUpdate;
        if (Overrides(t, nameof(Component.OnPause))) h |= ComponentHooks.Pause;
        if (Overrides(t, nameof(Component.OnQuit))) h |= ComponentHooks.Quit;
        return h;
    }

    static bool Overrides(Type t, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks up from the most derived type, so an inherited override counts, and stops before
        // Component, whose own empty hooks must not.
        for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
        {
            // The base definition tells a real override from a same-named overload or a method
            // hiding the hook with new.
            foreach (var m in type.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
