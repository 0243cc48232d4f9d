
/*
 * Keeps a world's trigger volumes and emitters and works out which volumes start or stop touching
 * and which particles strike one. Registering, moving or switching off a volume marks the sorted
 * arrays as out of date, and the next Step refreshes them before either search reads them.
 * Touching pairs are remembered from step to step, so an enter is a pair that was not there before
 * and an exit is one the step did not find again. Each search only fills a list, and a separate
 * method then makes the callbacks, which may register or unregister volumes without disturbing the
 * search.
 */
namespace Spindle;

/// <summary>
/// Trigger contacts and particles of one world. Each physics step runs, in order: particle motion, trigger contacts
/// (enter and exit for every moving body against every volume), then particle hits. Broad phase: the volumes'
/// bounds sorted by their near z, so a mover only looks at the stretch of track it overlaps. Events are collected
/// during a pass and delivered after it; a volume switched off by a callback gets nothing more in that step.
/// </summary>
public sealed class PhysicsWorld
{
    private struct Pair
    {
        public TriggerVolume A;
        public TriggerVolume B;
        /// <summary>
        /// The number of the last step in which the two overlapped; a pair left with an older
        /// number has parted.
        /// </summary>
        public long Seen;
    }

    private readonly record struct ContactEvent(TriggerVolume A, TriggerVolume B, bool Enter);

    /// <summary>
    /// Particle is an index into the emitter's buffer, so it holds only until RemoveDead next moves
    /// particles down.
    /// </summary>
    private readonly record struct ParticleHit(TriggerVolume Volume, Emitter Emitter, int Particle);

    private readonly World _world;
    private readonly List<TriggerVolume> _volumes = new();
    private readonly List<TriggerVolume> _movers = new(32);
    private readonly List<Emitter> _emitters = new();
    private readonly Dictionary<long, Pair> _pairs = new(256);
    /// <summary>
    /// Scratch list of keys to drop, shared by Unregister and FindContacts. FindContacts is done
    /// with it before contact callbacks start, so a callback that unregisters a volume can reuse
    /// it.
    /// </summary>
    private readonly List<long> _stale = new(64);
    private readonly List<ContactEvent> _events = new(128);
    private readonly List<ParticleHit> _hits = new(128);
    private readonly List<Transform> _moved = new(64);
    /// <summary>
    /// Parallel to _nearZ: entry i of both belongs to the same volume, whose SortedIndex is i. Only
    /// the first _sortedCount entries count.
    /// </summary>
    private TriggerVolume[] _sorted = new TriggerVolume[64];
    private float[] _nearZ = new float[64];
    private int _sortedCount;
    private bool _sortedDirty = true;
    /// <summary>
    /// At least the z length of the longest volume in the sorted arrays. It may be too large, which
    /// only widens the search, but if it were too small FirstCandidate would skip volumes that
    /// still overlap.
    /// </summary>
    private float _longestZ;
    private long _step;
    private int _nextId;

    internal PhysicsWorld(World world) => _world = world;

    public int VolumeCount => _volumes.Count;
    public int MovingCount => _movers.Count;
    public int ContactCount => _pairs.Count;

    /// <summary>Live particles of every playing emitter in the world.</summary>
    public int ParticleCount
    {
        get
        {
            var n = 0;
            // Adds up stopped emitters too, as their last particles may still be in flight.
            foreach (var e in _emitters) n += e.ParticleCount;
            return n;
        }
    }

    public IReadOnlyList<Emitter> Emitters => _emitters;

    internal void Register(TriggerVolume volume)
    {
        // A volume keeps its number when it is switched off and on again; pair keys are built from
        // it.
        if (volume.PhysicsId < 0) volume.PhysicsId = _nextId++;
        if (volume.Registered) return;
        volume.Registered = true;
        _volumes.Add(volume);
        if (volume.IsMoving) _movers.Add(volume);
        _sortedDirty = true;
    }

    internal void Unregister(TriggerVolume volume)
    {
        if (!volume.Registered) return;
        volume.Registered = false;
        // Marks the volume as having no place in the arrays, so a refresh for a moved transform
        // passes over it.
        volume.SortedIndex = -1;
        _volumes.Remove(volume);
        _movers.Remove(volume);
        _sortedDirty = true;
        // Pairs go silently: switching a volume off or destroying it sends no exit.
        _stale.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.A == volume || pair.B == volume) _stale.Add(key);
        }
        foreach (var key in _stale) _pairs.Remove(key);
    }

    /// <summary>A transform carrying volumes moved (or a volume's shape changed): refresh its bounds next step.</summary>
    internal void NoteMoved(Transform transform)
    {
        // The flag keeps a transform in the list once however often it moves before the next
        // refresh; ClearMoved resets it.
        if (transform.MoveNoted) return;
        transform.MoveNoted = true;
        _moved.Add(transform);
    }

    internal void SetMoving(TriggerVolume volume, bool moving)
    {
        // Set even on an unregistered volume, because Register reads it to decide whether the
        // volume joins the movers. The sorted arrays need no rebuild, as they hold moving and
        // still volumes alike.
        volume.IsMoving = moving;
        if (!volume.Registered) return;
        if (moving && !_movers.Contains(volume)) _movers.Add(volume);
        else if (!moving) _movers.Remove(volume);
    }

    internal void Register(Emitter emitter)
    {
        if (!_emitters.Contains(emitter)) _emitters.Add(emitter);
    }

    internal void Unregister(Emitter emitter) => _emitters.Remove(emitter);

    internal static bool IsRegistered(TriggerVolume volume) => volume.Registered && volume.IsLive;

    internal void Step(float stepSeconds)
    {
        var emitterCount = _emitters.Count;
        // The count taken beforehand leaves emitters added during the loop for the next step, and
        // the second test keeps the index in range if the list shrinks.
        for (var i = 0; i < emitterCount && i < _emitters.Count; i++) _emitters[i].Simulate(stepSeconds, _world.Random);

        RefreshBroadPhase();
        FindContacts();
        DeliverContacts();
        FindParticleHits();
        DeliverParticleHits();
    }

    private void RefreshBroadPhase()
    {
        if (_sortedDirty)
        {
            if (_sorted.Length < _volumes.Count)
            {
                // At least doubles, so adding volumes one at a time seldom reallocates: the 65th
                // volume takes 64 entries to 128.
                var size = Math.Max(_volumes.Count, _sorted.Length * 2);
                _sorted = new TriggerVolume[size];
                _nearZ = new float[size];
            }
            // Drops references past the new count, which would otherwise keep removed volumes in
            // memory.
            Array.Clear(_sorted);
            _volumes.CopyTo(_sorted);
            _sortedCount = _volumes.Count;
            // Measured afresh here, so the value can shrink again after a long volume has gone;
            // the branch for moved volumes can only raise it.
            var longest = 0f;
            for (var i = 0; i < _sortedCount; i++)
            {
                var v = _sorted[i];
                v.CachedBounds = v.WorldBounds;
                v.SortedIndex = i;
                _nearZ[i] = v.CachedBounds.Min.Z;
                longest = MathF.Max(longest, v.CachedBounds.Max.Z - v.CachedBounds.Min.Z);
            }
            _longestZ = longest;
            _sortedDirty = false;
            // Every volume has just been measured, so the noted moves are already covered.
            ClearMoved();
        }
        else if (_moved.Count > 0)
        {
            // Only what moved is measured again; the rest of the track keeps its bounds.
            for (var m = 0; m < _moved.Count; m++)
            {
                var components = _moved[m].GameObject.Components;
                for (var c = 0; c < components.Count; c++)
                {
                    if (components[c] is not TriggerVolume { Registered: true, SortedIndex: >= 0 } v) continue;
                    v.CachedBounds = v.WorldBounds;
                    _nearZ[v.SortedIndex] = v.CachedBounds.Min.Z;
                    _longestZ = MathF.Max(_longestZ, v.CachedBounds.Max.Z - v.CachedBounds.Min.Z);
                }
            }
            ClearMoved();
        }
        else
        {
            return;
        }
        // Insertion sort on near z: the order barely changes from one step to the next.
        for (var i = 1; i < _sortedCount; i++)
        {
            var z = _nearZ[i];
            if (_nearZ[i - 1] <= z) continue;
            var v = _sorted[i];
            var j = i - 1;
            // Shifts larger entries up one place and keeps each SortedIndex in step, since the
            // next refresh uses it to find where to write a moved volume's near z.
            while (j >= 0 && _nearZ[j] > z)
            {
                _sorted[j + 1] = _sorted[j];
                _nearZ[j + 1] = _nearZ[j];
                _sorted[j + 1].SortedIndex = j + 1;
                j--;
            }
            _sorted[j + 1] = v;
            _nearZ[j + 1] = z;
            v.SortedIndex = j + 1;
        }
    }

    private void ClearMoved()
    {
        foreach (var t in _moved) t.MoveNoted = false;
        _moved.Clear();
    }

    /// <summary>First index whose near z could still reach <paramref name="z"/>.</summary>
    private int FirstCandidate(float nearZ)
    {
        // No volume is longer than _longestZ, so one starting before this point ends before nearZ.
        // With nearZ 10 and a longest length of 4 the target is 6: a volume starting at 5.9
        // reaches 9.9 at most.
        var target = nearZ - _longestZ;
        int lo = 0, hi = _sortedCount;
        // Binary search for the first entry not below the target; gives _sortedCount when there is
        // none, so the callers' loops do not run.
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_nearZ[mid] < target) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void FindContacts()
    {
        _step++;
        _events.Clear();
        for (var m = 0; m < _movers.Count; m++)
        {
            var mover = _movers[m];
            var bounds = mover.CachedBounds;
            var moverShape = mover.WorldShape();
            for (var i = FirstCandidate(bounds.Min.Z); i < _sortedCount; i++)
            {
                var other = _sorted[i];
                // Entries are in near z order, so all later ones start beyond the mover as well.
                if (_nearZ[i] > bounds.Max.Z) break;
                if (other == mover || other.GameObject == mover.GameObject) continue;
                // The cheap box test comes first, so exact shapes are compared only for volumes
                // whose boxes overlap.
                if (!bounds.Overlaps(other.CachedBounds) || !Shapes.Overlap(moverShape, other.WorldShape())) continue;
                var key = Key(mover, other);
                // Two movers that touch find each other twice in a step. The second find has the
                // same key and only renews Seen, so one enter is raised.
                if (_pairs.TryGetValue(key, out var pair))
                {
                    pair.Seen = _step;
                    // Pair is a struct and TryGetValue gave a copy, so the new step number must be
                    // written back; without this the contact would end at once.
                    _pairs[key] = pair;
                }
                else
                {
                    _pairs[key] = new Pair { A = mover, B = other, Seen = _step };
                    _events.Add(new ContactEvent(mover, other, Enter: true));
                }
            }
        }
        _stale.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Seen != _step) _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            // The pair is already forgotten, so if the two meet again in a later step they get a
            // new enter.
            _events.Add(new ContactEvent(pair.A, pair.B, Enter: false));
        }
    }

    private void DeliverContacts()
    {
        // Exits first: a runner crossing from one volume into the next hears it in track order.
        for (var pass = 0; pass < 2; pass++)
        {
            var enter = pass == 1;
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Enter != enter) continue;
                // Checking registration alone would not do: a volume switched off and on again by
                // a callback is registered but has lost its pairs. Its enter is dropped here and
                // raised by the next step if they still overlap.
                if (enter && !_pairs.ContainsKey(Key(e.A, e.B))) continue; // dropped by an earlier callback
                Deliver(e.A, e.B, e.Enter);
                Deliver(e.B, e.A, e.Enter);
            }
        }
        _events.Clear();
    }

    private void Deliver(TriggerVolume to, TriggerVolume other, bool enter)
    {
        if (!IsRegistered(to) || !IsRegistered(other)) return;
        var components = to.GameObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (!component.IsLive) continue;
            if (enter) component.OnTriggerEnter(other);
            else component.OnTriggerExit(other);
            // A callback may have switched its own volume off; the object's remaining components
            // then hear nothing.
            if (!IsRegistered(to)) return;
        }
    }

    private void FindParticleHits()
    {
        _hits.Clear();
        for (var e = 0; e < _emitters.Count; e++)
        {
            var emitter = _emitters[e];
            if (!emitter.CollidesWithVolumes || emitter.ParticleCount == 0) continue;
            var particles = emitter.Buffer;
            for (var p = 0; p < emitter.ParticleCount; p++)
            {
                ref var particle = ref particles[p];
                // Catches a particle emitted this step with a lifetime of zero, which has not been
                // through RemoveDead yet.
                if (particle.Age >= particle.Lifetime) continue;
                var from = particle.PreviousPosition;
                var to = particle.Position;
                var nearZ = MathF.Min(from.Z, to.Z);
                var farZ = MathF.Max(from.Z, to.Z);
                // Covers the whole path flown in this step, so a fast particle cannot jump over a
                // thin volume. A particle just emitted has both ends at the same point.
                var segment = new Bounds(System.Numerics.Vector3.Min(from, to), System.Numerics.Vector3.Max(from, to));
                for (var i = FirstCandidate(nearZ); i < _sortedCount; i++)
                {
                    var volume = _sorted[i];
                    if (_nearZ[i] > farZ) break;
                    if (!volume.TakesParticleHits || volume.GameObject == emitter.GameObject) continue;
                    if (!segment.Overlaps(volume.CachedBounds) || !volume.IntersectsSegment(from, to)) continue;
                    _hits.Add(new ParticleHit(volume, emitter, p));
                    // A particle reports one volume per step, the first match in near z order.
                    break;
                }
            }
        }
    }

    private void DeliverParticleHits()
    {
        for (var i = 0; i < _hits.Count; i++)
        {
            var (volume, emitter, particle) = _hits[i];
            // A volume switched off by an earlier report stops nothing more: that particle flies on.
            if (!IsRegistered(volume) || !volume.TakesParticleHits || emitter.GameObject.IsDestroyed) continue;
            // Ageing the particle instead of removing it keeps the indices in later hits valid.
            // The count is checked because an earlier callback may have cleared the emitter.
            if (particle < emitter.ParticleCount) emitter.Buffer[particle].Age = emitter.Buffer[particle].Lifetime; // one report per particle: it stops here
            var components = volume.GameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (!component.IsLive) continue;
                component.OnParticleHit(emitter.GameObject);
                if (!IsRegistered(volume)) break;
            }
        }
        _hits.Clear();
        // Only now, with all hits delivered, may the buffers be closed up over the spent
        // particles.
        for (var e = 0; e < _emitters.Count; e++) _emitters[e].RemoveDead();
    }

    private static long Key(TriggerVolume a, TriggerVolume b)
    {
        var lo = Math.Min(a.PhysicsId, b.PhysicsId);
        var hi = Math.Max(a.PhysicsId, b.PhysicsId);
        // The smaller number fills the upper 32 bits, so the order of the arguments does not
        // matter: 3 and 7, or 7 and 3, both give 3 × 2^32 + 7.
        return ((long)lo << 32) | (uint)hi;
    }
}
