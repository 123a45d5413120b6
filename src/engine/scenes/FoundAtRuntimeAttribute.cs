namespace Cinderhold.Engine;

/// <summary>
/// Marks a reference field that the component fills in itself at runtime (by name at begin, from
/// a spawner, ...). The scene loader does not report it as a wiring fault when the data leaves it
/// empty; it can still be set from data.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class FoundAtRuntimeAttribute : Attribute { }
