using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A brain pickup. It spins about the vertical until the player takes it, which counts one brain
/// for the gift machine; a taken brain rises ever faster and is never removed.
/// </summary>
[VolumeTags("Player")]
public class brainrotation : GameComponent
{
    public float rotationa;
    public bool touched;
    public float ar;
    [FoundAtRuntime] public boxmachine bm;
    [FoundAtRuntime] public menulastscore mlscore;

    protected override void begin() => FindCounters();

    private void FindCounters()
    {
        bm = Find("zombiegiftboxes")?.GetComponent<boxmachine>();
        mlscore = Find("GameManager")?.GetComponent<menulastscore>();
    }

    protected override void tick()
    {
        float dt = Time.Delta;
        rotationa += 100f * dt;
        if (touched)
        {
            ar += 0.05f * dt;
            var p = Transform.Position;
            p.Y += ar;
            Transform.Position = p;
            return;
        }
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new System.Numerics.Vector3(e.X, rotationa, e.Z);
    }

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        touched = true;
        // a brain set free inside the player (a zombie killed at arm's length) meets it in the
        // physics step before its begin: without this lookup it rose away uncounted
        if (bm == null) FindCounters();
        if (bm != null) bm.giftinpocket += 1f;
        if (mlscore != null) mlscore.pickupedbrains += 1f;
    }
}
