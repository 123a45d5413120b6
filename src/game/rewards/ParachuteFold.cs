using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A crate's parachute: open while the crate falls, it tips over and sinks behind the crate
/// once the crate is down, then is put away.
/// </summary>
public class ParachuteFold : GameComponent
{
    public airdropscript crate;
    public SceneObject chute;
    public float foldSeconds = 0.9f;

    private float folded;
    private Vector3 openPosition;
    private Quaternion openRotation;
    private bool kept;

    protected override void tick()
    {
        if (!crate.infloor || !chute.ActiveSelf) return;
        var t = chute.Transform;
        if (!kept)
        {
            openPosition = t.LocalPosition;
            openRotation = t.LocalRotation;
            kept = true;
        }
        folded += Time.Delta / foldSeconds;
        if (folded >= 1f)
        {
            chute.SetActive(false);
            return;
        }
        float u = folded * folded;
        t.LocalPosition = Vector3.Lerp(openPosition, openPosition + new Vector3(1.6f, -3.2f, 0f), u);
        t.LocalRotation = Quaternion.Slerp(openRotation, openRotation * Rotations.Euler(0f, 0f, -75f), u);
    }
}
