using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

internal static class KeyPresses
{
    /// <summary>A key goes down for one frame and comes up the next, as a quick tap of it does.</summary>
    public static void TapKey(this HeadlessHost host, string key, float delta = 0.02f)
    {
        host.Runtime.Input.Press(key);
        host.Step(1, delta);
        host.Runtime.Input.Release(key);
        host.Step(1, delta);
    }
}
