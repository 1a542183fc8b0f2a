using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Animation;

/// <summary>Where a layer of an animator stands: its state and how far into it.</summary>
public readonly record struct AnimatorStateInfo(string? StateName, float NormalizedTime, float Time, float Length, bool Loop, bool IsFinished)
{
    /// <summary>Whether the layer is in the state named <paramref name="name"/>.</summary>
    public bool IsName(string name) => StateName == name;
}

/// <summary>
/// Plays the states of a controller on this object: advances every layer once per frame, calls the clips' events
/// on this object's components and poses the targets of the clips' tracks.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Wraps and follow-ups one update may walk through before it gives up on firing every event.</summary>
    private const int MaxSegmentsPerUpdate = 256;

    private AnimatorController? _controller;
    private LayerPlayback[] _layers = [];
    private float _speed = 1f;

    // Bumped when the controller changes, so an event handler that swaps it stops the walk over the old layers.
    private int _controllerSerial;

    // Track targets, resolved once per clip and rebuilt for a copy (they point into this object's own subtree).
    [CloneSkip] private readonly Dictionary<AnimationClip, int[]> _clipSlots = new();
    [CloneSkip] private readonly Dictionary<string, int> _slotByPath = new(StringComparer.Ordinal);
    [CloneSkip] private readonly List<TargetSlot> _slots = new();
    // Every clip of the controller is bound, and its marks' handlers looked up, at the first update: a state played
    // for the first time later in a run (an enemy's first jump, the player's death) finds all made, and the frame
    // allocates nothing.
    [CloneSkip] private bool _allClipsBound;

    [CloneSkip] internal bool Registered;

    /// <summary>Playback of one layer. A struct in an array, so cloning copies it by value.</summary>
    private struct LayerPlayback
    {
        public int State;          // -1: nothing to play
        public float Time;         // seconds into the clip, 0 to its length
        public int Cycles;         // completed loops, for the normalised time
        public bool AtStart;       // the next advance includes the start time itself
        public bool Finished;      // a non-looping clip reached its end with nothing to follow
        public int PlayedInUpdate; // the animation update a Play came in from a handler; it starts moving at the next
        public float Weight;
        public int Serial;         // bumped by every Play, so a handler's Play is noticed mid-walk
    }

    /// <summary>
    /// The states this animator plays. Setting it freezes the controller (a follow-up naming no state throws here) and
    /// puts every layer at the start of its default state with the layer's default weight.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            value?.Seal();
            _controller = value;
            _controllerSerial++;
            _allClipsBound = false;
            int n = value?.Layers.Count ?? 0;
            _layers = n == 0 ? [] : new LayerPlayback[n];
            int playedIn = CurrentAnimationUpdate;
            for (int i = 0; i < n; i++)
            {
                var layer = value!.Layers[i];
                _layers[i] = new LayerPlayback
                {
                    State = layer.DefaultStateIndex,
                    AtStart = true,
                    PlayedInUpdate = playedIn,
                    Weight = layer.DefaultWeight,
                };
            }
        }
    }

    /// <summary>Multiplies the speed of every state; 0 freezes playback (no time passes, no events fire).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value >= 0 && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The controller's layer count; 0 without a controller.</summary>
    public int LayerCount => _layers.Length;

    /// <summary>The animation update under way, or 0 outside the animation phase.</summary>
    private int CurrentAnimationUpdate => SceneObjectOrNull?.Scene.Animation.CurrentUpdate ?? 0;

    // ---- playing ----

    /// <summary>
    /// Starts <paramref name="stateName"/> on <paramref name="layer"/> at <paramref name="normalizedTime"/> (0 the start,
    /// 1 the end), also when it is already playing. The first update after this covers the start time itself, so
    /// events there fire. Called from an event handler, the state starts moving at the next frame's update and the
    /// rest of the old state's events of this update are dropped.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var controller = _controller ?? throw new InvalidOperationException($"{this} has no controller to play '{stateName}' on");
        CheckLayer(layer);
        var def = controller.Layers[layer];
        int index = def.StateIndex(stateName);
        if (index < 0) throw new ArgumentException($"layer '{def.Name}' of controller '{controller.Name}' has no state '{stateName}'", nameof(stateName));
        var state = def.States[index];

        ref var p = ref _layers[layer];
        p.State = index;
        p.Finished = false;
        p.AtStart = true;
        p.PlayedInUpdate = CurrentAnimationUpdate;
        p.Serial++;
        p.Cycles = 0;
        float nt = normalizedTime >= 0 && float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        float length = state.Clip?.Length ?? 0f;
        if (state.Wraps)
        {
            float whole = MathF.Floor(nt);
            p.Cycles = (int)MathF.Min(whole, int.MaxValue);
            p.Time = (nt - whole) * length;
        }
        else p.Time = MathF.Min(nt, 1f) * length;
    }

    /// <summary>Layer 0 always plays at full weight; setting it is ignored.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        CheckLayer(layer);
        if (layer == 0) return;
        _layers[layer].Weight = weight >= 0 ? MathF.Min(weight, 1f) : 0f; // NaN lands at 0
    }

    /// <summary>The layer's blend weight, 0 to 1; always 1 for layer 0.</summary>
    public float GetLayerWeight(int layer)
    {
        CheckLayer(layer);
        return layer == 0 ? 1f : _layers[layer].Weight;
    }

    // ---- where playback stands ----

    /// <summary>
    /// The layer's state and how far into it: the normalised time counts completed loops in its whole part; a state
    /// with nothing to play gives a null name.
    /// </summary>
    public AnimatorStateInfo GetStateInfo(int layer = 0)
    {
        CheckLayer(layer);
        var p = _layers[layer];
        if (p.State < 0) return new AnimatorStateInfo(null, 0f, 0f, 0f, false, false);
        var state = _controller!.Layers[layer].States[p.State];
        float length = state.Clip?.Length ?? 0f;
        float nt = length > 0 ? p.Cycles + p.Time / length : (p.Finished ? 1f : 0f);
        return new AnimatorStateInfo(state.Name, nt, p.Time, length, state.Loop, p.Finished);
    }

    /// <summary>The state the layer is in (also while it holds the last pose), or null.</summary>
    public string? CurrentStateName(int layer = 0) => GetStateInfo(layer).StateName;

    /// <summary>Whether the layer's controller has a state named <paramref name="stateName"/>.</summary>
    public bool HasState(string stateName, int layer = 0)
    {
        CheckLayer(layer);
        return _controller!.Layers[layer].StateIndex(stateName) >= 0;
    }

    /// <summary>
    /// Whether the layer is in <paramref name="stateName"/> now (also while it holds that state's last pose).
    /// </summary>
    public bool IsInState(string stateName, int layer = 0) => GetStateInfo(layer).StateName == stateName;

    /// <summary>Whether the layer's state still moves: it has a clip and has not come to rest at its end.</summary>
    public bool IsPlaying(int layer = 0)
    {
        CheckLayer(layer);
        var p = _layers[layer];
        return p.State >= 0 && !p.Finished && _controller!.Layers[layer].States[p.State].Clip != null;
    }

    /// <summary>Forgets the resolved track targets; for objects whose children changed after they were first animated.</summary>
    public void Rebind()
    {
        _clipSlots.Clear();
        _slotByPath.Clear();
        _slots.Clear();
        _allClipsBound = false;
    }

    private void CheckLayer(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), $"{this} has {_layers.Length} layers, asked for {layer}");
    }

    // ---- registration with the animation system ----

    internal override void OnAttached() => Scene.Animation.Register(this);

    internal override void OnDetached() => SceneObjectOrNull?.Scene.Animation.Unregister(this);

    // ---- one update ----

    /// <summary>Advances every layer by <paramref name="dt"/> seconds of game time, calls events, then poses.</summary>
    internal void Tick(float dt)
    {
        if (_controller == null) return;
        if (!_allClipsBound) BindAllClips();
        int serial = _controllerSerial;
        float step = dt * _speed;
        for (int i = 0; i < _layers.Length; i++)
        {
            Advance(i, step);
            // A handler may have swapped the controller or switched this object off: stop where it left us.
            if (serial != _controllerSerial || !IsActiveAndEnabled) return;
        }
        ApplyPose();
    }

    private void Advance(int layerIndex, float step)
    {
        ref var p = ref _layers[layerIndex];
        if (p.State < 0 || p.Finished) return;
        if (p.PlayedInUpdate != 0 && p.PlayedInUpdate == CurrentAnimationUpdate) return;
        var layer = _controller!.Layers[layerIndex];
        var state = layer.States[p.State];
        float remaining = step * state.Speed;
        if (!(remaining > 0)) return; // frozen: even the start events wait until time moves

        for (int segments = 0; ; segments++)
        {
            var clip = state.Clip;
            if (clip == null) return; // empty state: nothing to pose or call
            float length = clip.Length;
            float from = p.Time;
            float to = from + remaining;

            if (to < length - AnimationClip.TimeTolerance)
            {
                if (!FireEvents(layerIndex, clip, from, to, p.AtStart)) return;
                p.Time = to;
                p.AtStart = false;
                return;
            }

            // Reaches the end of the clip in this update.
            if (!FireEvents(layerIndex, clip, from, length, p.AtStart)) return;
            remaining = MathF.Max(0f, to - length);

            if (state.Wraps)
            {
                p.Cycles++;
                p.Time = 0f;
                p.AtStart = true;
                if (segments >= MaxSegmentsPerUpdate) remaining %= length; // absurd step: skip whole cycles
                continue;
            }
            if (state.NextIndex >= 0 && segments < MaxSegmentsPerUpdate)
            {
                // The leftover is clip time of the old state; carry it over as game time.
                float gameTime = remaining / state.Speed;
                p.State = state.NextIndex;
                state = layer.States[p.State];
                p.Time = 0f;
                p.Cycles = 0;
                p.AtStart = true;
                remaining = gameTime * state.Speed;
                if (remaining <= 0f && state.Speed <= 0f) return; // a frozen follow-up waits with its start events
                continue;
            }
            p.Time = length;
            p.AtStart = false;
            p.Finished = state.NextIndex < 0;
            return;
        }
    }

    /// <summary>
    /// Calls the events of <paramref name="clip"/> in (from, to] — [from, to] when <paramref name="includeFrom"/>.
    /// Returns false when a handler interrupted the walk (a new Play on this layer, a new controller, this
    /// animator switched off); the layer's playback is then left as the handler made it.
    /// </summary>
    private bool FireEvents(int layerIndex, AnimationClip clip, float from, float to, bool includeFrom)
    {
        var events = clip.Events;
        int count = events.Count;
        if (count == 0) return true;

        const float tol = AnimationClip.TimeTolerance;
        int i = FirstEventAfter(events, includeFrom ? from - tol : from + tol, includeFrom);
        float upper = to + tol;
        int controllerSerial = _controllerSerial;
        int playSerial = _layers[layerIndex].Serial;
        for (; i < count; i++)
        {
            var e = events[i];
            if (e.Time > upper) break;
            // Playback stands at the event while its handlers run: a copy made there, or this animator switched
            // off there, goes on after it rather than calling it again.
            ref var p = ref _layers[layerIndex];
            p.Time = e.Time;
            p.AtStart = false;
            Dispatch(e);
            if (controllerSerial != _controllerSerial) return false;
            if (playSerial != _layers[layerIndex].Serial) return false;
            if (!IsActiveAndEnabled) return false;
        }
        return true;
    }

    private static int FirstEventAfter(IReadOnlyList<AnimationEvent> events, float bound, bool inclusive)
    {
        int lo = 0, hi = events.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            float t = events[mid].Time;
            bool before = inclusive ? t < bound : t <= bound;
            if (before) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Calls the event's method on every component of this object that has it (switched-off ones too: a clip's
    /// marks are bookkeeping the owner must not miss); the rest are skipped.
    /// </summary>
    private void Dispatch(in AnimationEvent e)
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var invoker = MethodTable.Find(c.GetType(), e.MethodName);
            invoker?.Invoke(c, e.Value);
        }
    }

    // ---- posing ----

    private void ApplyPose()
    {
        var slots = _slots;
        for (int i = 0; i < slots.Count; i++) slots[i].Clear();

        bool any = false;
        for (int li = 0; li < _layers.Length; li++)
        {
            var p = _layers[li];
            if (p.State < 0) continue;
            float weight = li == 0 ? 1f : p.Weight;
            if (!(weight > 0f)) continue;
            var clip = _controller!.Layers[li].States[p.State].Clip;
            if (clip == null || clip.Tracks.Count == 0) continue;

            var map = SlotsFor(clip);
            var tracks = clip.Tracks;
            float time = Math.Clamp(p.Time, 0f, clip.Length);
            for (int k = 0; k < tracks.Count; k++)
            {
                int s = map[k];
                if (s < 0) continue;
                var slot = slots[s];
                if (slot.Object.IsDestroyed) continue;
                slot.Sample(tracks[k], time, weight);
                any = true;
            }
        }
        if (!any) return;
        for (int i = 0; i < slots.Count; i++) slots[i].Write();
    }

    private void BindAllClips()
    {
        _allClipsBound = true;
        var layers = _controller!.Layers;
        var components = SceneObject.Components;
        for (int li = 0; li < layers.Count; li++)
        {
            var states = layers[li].States;
            for (int si = 0; si < states.Count; si++)
            {
                if (states[si].Clip is not { } clip) continue;
                SlotsFor(clip);
                // The handlers its marks call are looked up now too (the lookup is made once per type and name).
                var events = clip.Events;
                for (int ei = 0; ei < events.Count; ei++)
                    for (int ci = 0; ci < components.Count; ci++) MethodTable.Find(components[ci].GetType(), events[ei].MethodName);
            }
        }
    }

    private int[] SlotsFor(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        // A clip that gained tracks after it was first bound (built in steps) is bound again.
        if (_clipSlots.TryGetValue(clip, out var map) && map.Length == tracks.Count) return map;
        map = new int[tracks.Count];
        for (int k = 0; k < tracks.Count; k++)
        {
            var track = tracks[k];
            int s = SlotFor(track.Path);
            // Graphic properties need a graphic on the target; without one the track is ignored.
            if (s >= 0 && NeedsGraphic(track.Property) && _slots[s].Graphic == null) s = -1;
            map[k] = s;
        }
        _clipSlots[clip] = map;
        return map;
    }

    private int SlotFor(string path)
    {
        if (_slotByPath.TryGetValue(path, out int s)) return s;
        var target = path.Length == 0 ? Transform : Transform.Find(path);
        if (target == null) s = -1;
        else
        {
            s = _slots.Count;
            _slots.Add(new TargetSlot(target.SceneObject));
        }
        _slotByPath[path] = s;
        return s;
    }

    private static bool NeedsGraphic(AnimatedProperty p) =>
        p is >= AnimatedProperty.ColorR and <= AnimatedProperty.ColorA or AnimatedProperty.Sprite or AnimatedProperty.RendererEnabled;

    /// <summary>
    /// One animated object: the values the layers produced this update, blended layer over layer, written once.
    /// Where no lower layer drives a value, a partly weighted layer blends from the value the target has now.
    /// </summary>
    private sealed class TargetSlot
    {
        private const int PositionMask = 0b111 << (int)AnimatedProperty.PositionX;
        private const int ScaleMask = 0b111 << (int)AnimatedProperty.ScaleX;
        private const int ColorMask = 0b1111 << (int)AnimatedProperty.ColorR;

        public readonly SceneObject Object;
        public readonly IAnimatedGraphic? Graphic;
        private readonly float[] _values = new float[AnimationTrack.FloatChannelCount];
        private int _mask;
        private Sprite? _sprite;
        private bool _active, _enabled;

        public TargetSlot(SceneObject obj)
        {
            Object = obj;
            Graphic = obj.GetComponent<IAnimatedGraphic>();
        }

        public void Clear() => _mask = 0;

        private bool Has(AnimatedProperty p) => (_mask & (1 << (int)p)) != 0;

        public void Sample(AnimationTrack track, float time, float weight)
        {
            var prop = track.Property;
            int bit = 1 << (int)prop;
            if (track.IsFloat)
            {
                float v = track.EvaluateFloat(time);
                int ch = (int)prop;
                if (weight < 1f)
                {
                    float below = (_mask & bit) != 0 ? _values[ch] : Read(prop);
                    v = below + (v - below) * weight;
                }
                _values[ch] = v;
                _mask |= bit;
                return;
            }
            // Stepped values cannot be mixed: the upper layer takes over from half weight.
            if (weight < 0.5f) return;
            int key = track.SteppedKey(time);
            switch (prop)
            {
                case AnimatedProperty.Sprite: _sprite = track.Sprites![key]; break;
                case AnimatedProperty.Active: _active = track.Values![key] >= 0.5f; break;
                case AnimatedProperty.RendererEnabled: _enabled = track.Values![key] >= 0.5f; break;
            }
            _mask |= bit;
        }

        private float Read(AnimatedProperty p)
        {
            var t = Object.Transform;
            switch (p)
            {
                case AnimatedProperty.PositionX: return t.LocalPosition.X;
                case AnimatedProperty.PositionY: return t.LocalPosition.Y;
                case AnimatedProperty.PositionZ: return t.LocalPosition.Z;
                case AnimatedProperty.RotationZ: return SignedZ(t.LocalEulerAngles.Z);
                case AnimatedProperty.ScaleX: return t.LocalScale.X;
                case AnimatedProperty.ScaleY: return t.LocalScale.Y;
                case AnimatedProperty.ScaleZ: return t.LocalScale.Z;
                case AnimatedProperty.ColorR: return Graphic!.Color.R;
                case AnimatedProperty.ColorG: return Graphic!.Color.G;
                case AnimatedProperty.ColorB: return Graphic!.Color.B;
                case AnimatedProperty.ColorA: return Graphic!.Color.A;
                default: return 0f;
            }
        }

        // Euler read-back is in [0, 360); blending from 350 towards a key of 10 should pass through 0.
        private static float SignedZ(float deg) => deg > 180f ? deg - 360f : deg;

        public void Write()
        {
            if (_mask == 0) return;
            var t = Object.Transform;
            if ((_mask & PositionMask) != 0)
            {
                var now = t.LocalPosition;
                var pos = new Vector3(Pick(AnimatedProperty.PositionX, now.X), Pick(AnimatedProperty.PositionY, now.Y), Pick(AnimatedProperty.PositionZ, now.Z));
                if (pos != now) t.LocalPosition = pos; // untouched transforms stay clean for the physics adapter
            }
            if (Has(AnimatedProperty.RotationZ))
            {
                var now = t.LocalRotation;
                float rad = _values[(int)AnimatedProperty.RotationZ] * (MathF.PI / 180f);
                Quaternion rot;
                if (MathF.Abs(now.X) < 1e-6f && MathF.Abs(now.Y) < 1e-6f)
                    rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad);
                else
                {
                    var euler = t.LocalEulerAngles;
                    euler.Z = _values[(int)AnimatedProperty.RotationZ];
                    rot = EulerMath.FromEuler(euler);
                }
                rot = Quaternion.Normalize(rot);
                if (rot != now) t.LocalRotation = rot;
            }
            if ((_mask & ScaleMask) != 0)
            {
                var now = t.LocalScale;
                var scale = new Vector3(Pick(AnimatedProperty.ScaleX, now.X), Pick(AnimatedProperty.ScaleY, now.Y), Pick(AnimatedProperty.ScaleZ, now.Z));
                if (scale != now) t.LocalScale = scale;
            }
            var g = Graphic;
            if (g != null)
            {
                if ((_mask & ColorMask) != 0)
                {
                    var now = g.Color;
                    var c = new Color(Pick(AnimatedProperty.ColorR, now.R), Pick(AnimatedProperty.ColorG, now.G),
                        Pick(AnimatedProperty.ColorB, now.B), Pick(AnimatedProperty.ColorA, now.A));
                    if (c != now) g.Color = c;
                }
                if (Has(AnimatedProperty.Sprite) && !ReferenceEquals(g.Sprite, _sprite)) g.Sprite = _sprite;
                if (Has(AnimatedProperty.RendererEnabled) && g.Enabled != _enabled) g.Enabled = _enabled;
            }
            // Last: switching the target off must not keep the rest of its pose from being written.
            if (Has(AnimatedProperty.Active)) Object.SetActive(_active);
        }

        private float Pick(AnimatedProperty p, float current) => Has(p) ? _values[(int)p] : current;
    }
}
