/*
 * Turns names wired in a scene into a call: Invoke looks up the component and its method by
 * reflection on first use, then reuses the delegate while that component still belongs to the
 * target.
 */
namespace Cinderhold.Engine;

/// <summary>
/// A scene-wired call of a public, parameterless operation of a component ("mode1down" on
/// "zombierounds"). The loader resolves it once; invoking costs a delegate call.
/// </summary>
public sealed class OperationBinding
{
    public SceneObject? target;
    public string? component;
    public string? operation;

    [NotCloned] internal Action? resolved;
    [NotCloned] internal GameComponent? resolvedOn;

    public void Invoke(Scene? scene)
    {
        if (target == null || target.removed) return;
        if (component == null || operation == null)
        {
            scene?.Runtime.Log.Error($"button operation on '{target.Path}' names no component or operation");
            return;
        }
        var comp = resolvedOn;
        // Only the owner is compared, so new names set after a successful lookup do not trigger
        // another.
        if (comp == null || comp.Owner != target)
        {
            comp = FindComponent(target, component);
            if (comp == null)
            {
                scene?.Runtime.Log.Error($"button operation {component}.{operation}: no {component} on '{target.Path}'");
                return;
            }
            var m = comp.GetType().GetMethod(operation, Type.EmptyTypes);
            if (m == null)
            {
                scene?.Runtime.Log.Error($"button operation {component}.{operation}: no such operation");
                return;
            }
            // The method must return void: a mismatch throws here, outside the try below, and
            // reaches the caller.
            resolved = (Action)Delegate.CreateDelegate(typeof(Action), comp, m);
            resolvedOn = comp;
        }
        // Report logs a repeated fault once per component and operation; without a scene the
        // exception is dropped silently.
        try { resolved?.Invoke(); }
        catch (Exception e) { scene?.Report(comp, operation, e); }
    }

    /// <summary>
    /// Matches the exact class name without namespace, so a base class name finds nothing; the
    /// first match wins.
    /// </summary>
    private static GameComponent? FindComponent(SceneObject target, string component)
    {
        foreach (var c in target.components)
            if (c.GetType().Name == component) return c;
        return null;
    }
}
