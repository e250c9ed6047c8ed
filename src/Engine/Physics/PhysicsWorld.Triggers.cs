// Engine physics: trigger contacts. Each step every trigger's box is looked up in the query tree and
// the candidates are tested exactly (Jitter's NarrowPhase.Overlap); pairs that appear report began,
// pairs that vanish (moved apart, deactivated, destroyed, ignored) report ended, once each.
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Value stored in _pairs under the PairKey of both colliders. Stamp holds the number of the
    /// last detection pass that found them overlapping, so an older number marks a pair that has
    /// parted.
    /// </summary>
    private struct TriggerPair
    {
        public Collider A, B;
        public int Stamp;
    }

    private struct TriggerEvent
    {
        public Collider A, B;
        public bool Began;
    }

    /// <summary>
    /// Order carries no meaning, since removal moves the last entry into the gap; each listed
    /// collider's TriggerIndex must equal its slot here.
    /// </summary>
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<long, TriggerPair> _pairs = new();
    private readonly List<TriggerEvent> _events = new();
    /// <summary>
    /// Scratch keys shared by three methods; each clears it before filling, and EndPair leaves it
    /// alone.
    /// </summary>
    private readonly List<long> _stale = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Component[]> _deliverBuffers = new();
    private int _deliverDepth;
    private int _stamp;

    /// <summary>Trigger pairs currently overlapping.</summary>
    public int TriggerContactCount => _pairs.Count;

    private struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    private void AddTrigger(Collider c)
    {
        c.TriggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    /// <summary>
    /// Removes without shifting: taking slot 1 of 4 moves the entry from slot 3 into slot 1 and
    /// leaves three. The index is reset last because, when c is itself the last entry, the swap
    /// writes its old index back.
    /// </summary>
    private void RemoveTrigger(Collider c)
    {
        var i = c.TriggerIndex;
        var last = _triggers.Count - 1;
        if (i >= 0 && i <= last && _triggers[i] == c)
        {
            _triggers[i] = _triggers[last];
            _triggers[i].TriggerIndex = i;
            _triggers.RemoveAt(last);
        }
        c.TriggerIndex = -1;
    }

    private void DetectTriggers()
    {
        // With no triggers left but pairs still stored, the pass has to run on so that those pairs
        // end.
        if (_triggers.Count == 0 && _pairs.Count == 0) return;
        var stamp = ++_stamp;
        var tree = World.DynamicTree;
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            var ts = trig.Shape;
            if (ts is null) continue;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            var box = ts.WorldBoundingBox;
            tree.Query(ref sink, box);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape cs) continue;
                var other = cs.Collider;
                if (other == trig || other.Owner == trig.Owner) continue;
                // a pair of triggers is examined once, from the side with the smaller id
                if (other.IsTrigger && other.Id < trig.Id) continue;
                var os = (RigidBodyShape)_candidates[k];
                if (os.RigidBody is not { } ob || trig.Body is not { } tb) continue;
                // Skipping here also leaves an existing pair's stamp old, so the sweep below ends
                // it.
                if (_ignored.Count > 0 && _ignored.Contains(PairKey(trig, other))) continue;
                if (!NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                // The key is the same in either order: ids 7 and 3 both give 3 in the high half
                // and 7 in the low.
                var key = PairKey(trig, other);
                // One lookup finds or adds the entry and returns a reference into the dictionary,
                // valid only while nothing is added or removed; a new entry starts with null
                // colliders, filled in below.
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var existed);
                if (!existed)
                {
                    pair.A = trig; pair.B = other;
                    trig.TriggerPairCount++; other.TriggerPairCount++;
                    _events.Add(new TriggerEvent { A = trig, B = other, Began = true });
                }
                pair.Stamp = stamp;
            }
        }
        _candidates.Clear();
        if (_pairs.Count == 0) return;
        _stale.Clear();
        // In pass 8, a pair last stamped 7 was not found again and ends.
        foreach (var kv in _pairs) if (kv.Value.Stamp != stamp) _stale.Add(kv.Key);
        for (var i = 0; i < _stale.Count; i++) EndPair(_stale[i]);
    }

    /// <summary>
    /// Does nothing for an unknown key, so IgnoreCollision can call it without checking. The ended
    /// event is only queued here and goes out with the next delivery.
    /// </summary>
    private void EndPair(long key)
    {
        if (!_pairs.Remove(key, out var pair)) return;
        pair.A.TriggerPairCount--; pair.B.TriggerPairCount--;
        _events.Add(new TriggerEvent { A = pair.A, B = pair.B, Began = false });
    }

    /// <summary>
    /// The collider's own pair count spares a scan of the whole dictionary when it touches nothing.
    /// </summary>
    private void EndPairsOf(Collider c)
    {
        if (c.TriggerPairCount == 0) return;
        _stale.Clear();
        foreach (var kv in _pairs) if (kv.Value.A == c || kv.Value.B == c) _stale.Add(kv.Key);
        for (var i = 0; i < _stale.Count; i++) EndPair(_stale[i]);
        _stale.Clear();
    }

    /// <summary>
    /// Lowers the counts without queuing events, so colliders unregistered afterwards find no pairs
    /// to end; events already queued for the scene are dropped too.
    /// </summary>
    private void DropPairsOfScene(Scene scene)
    {
        _stale.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.A.Owner.Scene == scene || kv.Value.B.Owner.Scene == scene) _stale.Add(kv.Key);
        foreach (var key in _stale)
            if (_pairs.Remove(key, out var p)) { p.A.TriggerPairCount--; p.B.TriggerPairCount--; }
        _stale.Clear();
        _events.RemoveAll(e => e.A.Owner.Scene == scene || e.B.Owner.Scene == scene);
    }

    private void DeliverTriggerEvents()
    {
        // handlers may start or end more contacts (deactivating, destroying); those are delivered in this same pass
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.A.Owner, e.B, e.Began);
            Deliver(e.B.Owner, e.A, e.Began);
        }
        _events.Clear();
    }

    private void Deliver(SceneObject target, Collider other, bool began)
    {
        // Only this side is skipped: the other object still hears that contact with a deactivated
        // one ended.
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        var n = comps.Count;
        // handlers can deliver further contacts from inside this loop: one copy of the list per nesting level
        if (_deliverDepth == _deliverBuffers.Count) _deliverBuffers.Add(new Component[Math.Max(16, n)]);
        var buf = _deliverBuffers[_deliverDepth];
        // Grows to twice the need: 20 components outgrow a buffer of 16 and get one of 40.
        if (buf.Length < n) _deliverBuffers[_deliverDepth] = buf = new Component[n * 2];
        // Raised before any handler runs, so a nested call takes the next buffer instead of
        // overwriting this one.
        _deliverDepth++;
        for (var i = 0; i < n; i++) buf[i] = comps[i];
        for (var i = 0; i < n; i++)
        {
            var c = buf[i];
            // Emptied so the reused buffer does not keep the component alive.
            buf[i] = null!;
            // Checked just before each call, since an earlier handler may have switched this
            // component off.
            if (!c.IsActiveAndEnabled) continue;
            // A handler that throws is logged, and the remaining components still get their call.
            try
            {
                if (began) c.OnTriggerBegan(other);
                else c.OnTriggerEnded(other);
            }
            catch (Exception ex)
            {
                Log.Fault($"{c.GetType().Name} on {target.Path}: trigger {(began ? "began" : "ended")}", ex);
            }
        }
        _deliverDepth--;
    }
}
