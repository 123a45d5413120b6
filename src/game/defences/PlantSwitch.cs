using System.Reflection;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Switches a planted copy on: sets <c>planted</c> on its turret (<c>shooting</c>) or barrier
/// (<c>spikesbarriermanger</c>) component, if it has one. The defences are looked up by class
/// name so the shop does not depend on how they are built; the field is found once per class.
/// Runs only on a plant press, never per frame.
/// </summary>
public static class PlantSwitch
{
    public const string Turret = "shooting";
    public const string Barrier = "spikesbarriermanger";

    private static readonly Dictionary<Type, FieldInfo> plantedField = new();

    /// <summary>True when the copy had the component and it is now planted.</summary>
    public static bool Set(SceneObject copy, string componentClass)
    {
        if (!SceneObject.Alive(copy)) return false;
        var components = copy.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var type = c.GetType();
            if (type.Name != componentClass) continue;
            if (!plantedField.TryGetValue(type, out var field))
            {
                field = type.GetField("planted", BindingFlags.Public | BindingFlags.Instance);
                if (field != null && field.FieldType != typeof(bool)) field = null;
                plantedField[type] = field;
            }
            if (field == null) return false;
            field.SetValue(c, true);
            return true;
        }
        return false;
    }
}
