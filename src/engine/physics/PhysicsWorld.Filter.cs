namespace Cinderhold.Engine;

// The event filter: the tags a collider's receivers listen for, and which of its object's and
// its body object's components those are, so a pair nobody listens to is skipped and an event
// reaches only the components that listen for the other side's tag.
public sealed partial class PhysicsWorld
{
    private int filterEpoch;
    private bool filterEvents = true;

    /// <summary>Whether pairs nobody listens to are skipped (tests and comparisons switch it off).</summary>
    internal bool FilterEvents
    {
        get => filterEvents;
        set { if (value != filterEvents) { filterEvents = value; filterEpoch++; } }
    }

    /// <summary>
    /// The tag bit and listened-for tags of a collider's receivers (its object's components, and
    /// its body object's for a part of a rigid body), and the listening components of each,
    /// worked out again when the tag, either component list's length or the body changes.
    /// </summary>
    private void EnsureFilter(ColliderEntry e)
    {
        var owner = e.C.Owner;
        var body = e.LiveBody;
        var bo = body.Kind == BodyKind.Rigid && body.Obj != owner ? body.Obj : null;
        if ((object)owner.Tag == e.FilterTag && owner.components.Count == e.FilterCountA && e.FilterBodySerial == body.Serial &&
            (bo == null || bo.components.Count == e.FilterCountB) && e.FilterEpoch == filterEpoch) return;
        e.FilterTag = owner.Tag;
        e.FilterCountA = owner.components.Count;
        e.FilterCountB = bo?.components.Count ?? 0;
        e.FilterBodySerial = body.Serial;
        e.FilterEpoch = filterEpoch;
        e.TagBit = VolumeInterest.Bit(owner.Tag);
        if (!filterEvents)
        {
            e.Listen = e.OwnerListen = e.BodyListen = VolumeInterest.All;
            e.Sig = SigOf(e.TagBit, e.Listen);
            return;
        }
        ulong own = Receivers(owner, ref e.OwnerReceivers, out e.OwnerReceiverCount);
        ulong onBody = bo != null ? Receivers(bo, ref e.BodyReceivers, out e.BodyReceiverCount) : 0UL;
        if (bo == null) e.BodyReceiverCount = 0;
        ulong listen = own | onBody;
        e.OwnerListen = own;
        e.BodyListen = onBody;
        e.Listen = listen;
        e.Sig = SigOf(e.TagBit, listen);
    }

    /// <summary>The components of an object with volume hooks and the tags each listens for (in order); returns the union.</summary>
    private static ulong Receivers(SceneObject o, ref VolumeReceiver[] into, out int count)
    {
        ulong all = 0;
        count = 0;
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            ulong m = VolumeInterest.Of(c);
            if (m == 0) continue;
            if (count == into.Length) Array.Resize(ref into, Math.Max(2, count * 2));
            into[count++] = new VolumeReceiver(c, m);
            all |= m;
        }
        return all;
    }
}
