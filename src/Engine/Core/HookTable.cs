/*
 * Finds out by reflection which frame and physics hooks a component type overrides and keeps the
 * answer as a bit mask per type. Component.Attach stores the mask on the component, and Lifecycle
 * reads its frame bits to choose the hook lists the component joins. The structs at the end each
 * pair one frame hook's name with its call behind IHookCall.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace NineCalls.Engine;

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    OnGUI = 8,
    /// <summary>
    /// Covers enter, stay and exit together: overriding one of them is enough. A type with Update
    /// and OnTriggerExit gets 1 | 16 = 17.
    /// </summary>
    Triggers = 16,
    Collisions = 32,
}

/// <summary>Which hooks a component type overrides, found once per type, so the loop never calls empty ones.</summary>
internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    public static HookMask For(Type type) => cache.GetOrAdd(type, Compute);

    static HookMask Compute(Type type)
    {
        HookMask mask = HookMask.None;
        if (Overrides(type, nameof(Component.Update))) mask |= HookMask.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) mask |= HookMask.FixedUpdate;
        if (Overrides(type, nameof(Component.LateUpdate))) mask |= HookMask.LateUpdate;
        if (Overrides(type, nameof(Component.OnGUI))) mask |= HookMask.OnGUI;
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay)) || Overrides(type, nameof(Component.OnTriggerExit)))
            mask |= HookMask.Triggers;
        if (Overrides(type, nameof(Component.OnCollisionEnter)) || Overrides(type, nameof(Component.OnCollisionStay)) || Overrides(type, nameof(Component.OnCollisionExit)))
            mask |= HookMask.Collisions;
        return mask;
    }

    static bool Overrides(Type type, string method)
    {
        // Looks at each class's own declarations up to Component, so an override in a middle base
        // class counts too. The base-definition test rejects a method that merely shares the name,
        // such as one declared with new.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}

/// <summary>One per-frame hook, as a struct so the loop is compiled once per hook with a direct call.</summary>
internal interface IHookCall
{
    string Name { get; }
    void Call(Component c);
}

internal readonly struct UpdateCall : IHookCall
{
    public string Name => "Update";
    public void Call(Component c) => c.Update();
}

internal readonly struct FixedUpdateCall : IHookCall
{
    public string Name => "FixedUpdate";
    public void Call(Component c) => c.FixedUpdate();
}

internal readonly struct LateUpdateCall : IHookCall
{
    public string Name => "LateUpdate";
    public void Call(Component c) => c.LateUpdate();
}

internal readonly struct GuiCall : IHookCall
{
    public string Name => "OnGUI";
    public void Call(Component c) => c.OnGUI();
}
