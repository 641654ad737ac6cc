/*
 * Keeps per-layer playback positions for named animation states and turns the first layer into a
 * pose description, without touching any bones. Each frame Update calls Advance, which moves the
 * playing states and a running cross-fade, then tries the controller's transitions on layers that
 * are not fading. Game code steers it through Play, the CrossFade methods and the parameters,
 * which all layers share; names are hashed by StringToHash, so the string and int forms meet in
 * the same lookups. Public members that need the layers go through EnsureBuilt first, which
 * rebuilds layers and parameters when the controller has changed. SamplePose and the state info
 * readers work from that same state and resolve clip overrides at the moment of the call.
 */
namespace Lodgora.Engine;

/// <summary>What an animator layer is playing, as read by game code.</summary>
public readonly struct AnimatorStateInfo
{
    public string Name { get; init; }
    public int ShortNameHash { get; init; }
    /// <summary>
    /// No layer name goes into the hash, so states of the same name on two layers give the same
    /// number here.
    /// </summary>
    public int FullPathHash => ShortNameHash;
    /// <summary>Cycles played: the fraction is the position in the cycle; a one-shot state goes past 1 when it is over.</summary>
    public float NormalizedTime { get; init; }
    /// <summary>Seconds of one cycle of the clip now behind the state (an override counts).</summary>
    public float Length { get; init; }
    /// <summary>
    /// The state's own speed; the animator's Speed is not multiplied in.
    /// </summary>
    public float Speed { get; init; }
    public bool Loop { get; init; }
    public Pose Pose { get; init; }
    /// <summary>
    /// A default struct has a null Name, which is how the info readers report a missing layer, an
    /// empty layer or no transition.
    /// </summary>
    public bool IsValid => Name is not null;

    public bool IsName(string name) => Name is not null && Name == name;
}

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: one current state per layer, cross-fades, parameters
/// with simple transitions, and clip overrides per clip key. It moves no bones: <see cref="SamplePose"/>
/// turns the base layer into a light procedural pose that the renderer applies to a primitive character.
/// During a cross-fade the current state info is still the source state; the destination is the "next" state.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Playback of one layer. State and Norm are what plays, or the destination while a fade runs;
    /// Prev and PrevNorm are the state being left. Prev being null is the one test for "no fade",
    /// so any code that ends a fade must clear it.
    /// </summary>
    private sealed class LayerRun
    {
        public AnimatorLayer Def = null!;
        public float Weight;
        public AnimatorState? State;
        /// <summary>
        /// Cycles played, not seconds, and not wrapped: 2.25 is a quarter into the third cycle.
        /// Phase does the wrapping for the pose.
        /// </summary>
        public float Norm;
        public AnimatorState? Prev;
        public float PrevNorm;
        /// <summary>
        /// Progress of the fade from 0 to 1, moved on by dt / FadeSeconds.
        /// </summary>
        public float Fade;
        public float FadeSeconds;
    }

    /// <summary>
    /// One parameter's value. Being a struct, a copy taken from the dictionary must be stored back
    /// after a change.
    /// </summary>
    private struct Param
    {
        public AnimatorParameterType Type;
        public float F;
        public int I;
        public bool B;
    }

    [SerializeField] private AnimatorController? _controller;
    [SerializeField] private float _speed = 1f;
    [SerializeField] private AnimatorUpdateMode _updateMode;

    private LayerRun[] _layers = [];
    /// <summary>
    /// Keyed by StringToHash of the parameter name; two names with the same hash would share one
    /// entry.
    /// </summary>
    private readonly Dictionary<int, Param> _params = new();
    // sized up front: a figure taking its first override mid-game allocates nothing then
    private readonly Dictionary<string, AnimationClip> _overrides = new(4, StringComparer.Ordinal);
    /// <summary>
    /// The controller that the layers and parameters were last built from. EnsureBuilt compares it
    /// with the field, so a controller that arrives without passing through the Controller setter
    /// is noticed as well.
    /// </summary>
    private AnimatorController? _builtFor;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Playback speed of every layer (1 = normal, 0 = frozen).</summary>
    public float Speed
    {
        get => _speed;
        // Negative speeds become 0, so playback does not run backwards through this setter; NaN
        // and infinity fall back to normal speed.
        set => _speed = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    public int LayerCount { get { EnsureBuilt(); return _layers.Length; } }

    /// <summary>Same string, same number, on every run and machine.</summary>
    public static int StringToHash(string name)
    {
        // 32-bit FNV-1a taken over whole UTF-16 units. string.GetHashCode would not do, since .NET
        // seeds it per process. Unchecked lets the multiplication wrap, and null hashes like an
        // empty string.
        unchecked
        {
            uint h = 2166136261u;
            foreach (char c in name ?? "")
            {
                h ^= c;
                h *= 16777619u;
            }
            return (int)h;
        }
    }

    protected internal override void Awake() => EnsureBuilt();

    /// <summary>Back to every layer's default state and the controller's parameter defaults.</summary>
    public void Rebind()
    {
        // Set before the early return, so that a null controller also counts as built and
        // EnsureBuilt does not rebind on each call. Overrides and Speed are left as they are.
        _builtFor = _controller;
        _params.Clear();
        if (_controller is null)
        {
            _layers = [];
            return;
        }
        _controller.Prepare();
        _layers = new LayerRun[_controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var def = _controller.Layers[i];
            // The first layer starts at weight 1 whatever its definition says. State stays null
            // when the default state is not found; Advance then skips the layer until something is
            // played on it.
            _layers[i] = new LayerRun { Def = def, Weight = i == 0 ? 1f : Math.Clamp(def.Weight, 0f, 1f), State = def.Find(def.DefaultState) };
        }
        // Parameters with the same name share a key, so the last one declared wins.
        foreach (var p in _controller.Parameters)
            _params[StringToHash(p.Name)] = new Param { Type = p.Type, F = p.DefaultFloat, I = p.DefaultInt, B = p.DefaultBool };
    }

    private void EnsureBuilt()
    {
        // A changed layer count on the same controller also forces a rebuild. Other edits to it do
        // not, and a rebuild discards playback positions, layer weights and parameter values.
        if (!ReferenceEquals(_builtFor, _controller) || (_controller is not null && _layers.Length != _controller.Layers.Count)) Rebind();
    }

    // ------------------------------------------------------------------ playing

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(stateHash, layer, normalizedTime, null);

    /// <summary>
    /// Switches at once and drops any fade. Negative infinity means "no time given": a state
    /// already playing without a fade keeps its position, so calling this each frame does not
    /// restart it, while any other state starts at 0. Pass 0 to force a restart.
    /// </summary>
    private void Play(int hash, int layer, float normalizedTime, string? nameForLog)
    {
        if (!Resolve(hash, layer, nameForLog, out var run, out var state)) return;
        float t = float.IsNegativeInfinity(normalizedTime) ? (ReferenceEquals(run.State, state) && run.Prev is null ? run.Norm : 0f) : normalizedTime;
        run.State = state;
        // NaN or positive infinity would stick in Norm through every later addition, so they start
        // the state at 0.
        run.Norm = float.IsFinite(t) ? t : 0f;
        run.Prev = null;
        run.Fade = 1f;
    }

    /// <summary>Cross-fades over a fraction of the current state's length; under 0.01 it switches at once.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => CrossFade(StringToHash(stateName), normalizedDuration, layer, normalizedTime, stateName);

    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => CrossFade(stateHash, normalizedDuration, layer, normalizedTime, null);

    private void CrossFade(int hash, float normalizedDuration, int layer, float normalizedTime, string? nameForLog)
    {
        if (!Resolve(hash, layer, nameForLog, out var run, out var state)) return;
        // Written as a negated comparison so that NaN also takes the immediate switch. With no
        // state playing there is nothing to fade from.
        if (!(normalizedDuration >= 0.01f) || run.State is null)
        {
            // The resolved layer's index is passed on, so the second lookup in Play lands on the
            // same layer even when the caller gave -1.
            Play(hash, IndexOf(run), normalizedTime, nameForLog);
            return;
        }
        // The fraction is turned into seconds by the playing clip, override included: 0.25 of a 2
        // s clip fades over 0.5 s. While another fade runs, run.State is that fade's destination,
        // so its clip is the one measured.
        StartFade(run, state, normalizedDuration * EffectiveClip(run.State).Length, normalizedTime);
    }

    /// <summary>Cross-fades over <paramref name="seconds"/>; under 0.01 s it switches at once.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => CrossFadeInFixedTime(StringToHash(stateName), seconds, layer, normalizedTime, stateName);

    public void CrossFadeInFixedTime(int stateHash, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => CrossFadeInFixedTime(stateHash, seconds, layer, normalizedTime, null);

    private void CrossFadeInFixedTime(int hash, float seconds, int layer, float normalizedTime, string? nameForLog)
    {
        if (!Resolve(hash, layer, nameForLog, out var run, out var state)) return;
        if (!(seconds >= 0.01f) || run.State is null)
        {
            Play(hash, IndexOf(run), normalizedTime, nameForLog);
            return;
        }
        StartFade(run, state, seconds, normalizedTime);
    }

    /// <summary>
    /// The playing state must be copied to Prev before it is overwritten. Started during another
    /// fade, this makes the old destination the new source and drops the old source, as a layer
    /// holds only two states.
    /// </summary>
    private static void StartFade(LayerRun run, AnimatorState state, float seconds, float normalizedTime)
    {
        run.Prev = run.State;
        run.PrevNorm = run.Norm;
        run.State = state;
        run.Norm = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        run.Fade = 0f;
        // Advance divides by this, and a small fraction of a very short clip could otherwise bring
        // it close to 0.
        run.FadeSeconds = Math.Max(seconds, 1e-4f);
    }

    private int IndexOf(LayerRun run) => Array.IndexOf(_layers, run);

    /// <summary>
    /// Finds the layer and state for a hash. A negative layer searches all layers in order and
    /// takes the first match; otherwise only the given layer counts. On failure it logs a warning
    /// and leaves both out values null, so callers must return when it gives false.
    /// </summary>
    private bool Resolve(int hash, int layer, string? nameForLog, out LayerRun run, out AnimatorState state)
    {
        EnsureBuilt();
        run = null!;
        state = null!;
        if (layer >= 0)
        {
            if (layer < _layers.Length && _layers[layer].Def.Find(hash) is { } s)
            {
                run = _layers[layer];
                state = s;
                return true;
            }
        }
        else
        {
            foreach (var l in _layers)
                if (l.Def.Find(hash) is { } s)
                {
                    run = l;
                    state = s;
                    return true;
                }
        }
        Log.Warning($"Animator on {SafeName()}: no state '{nameForLog ?? hash.ToString()}'" + (layer >= 0 ? $" on layer {layer}." : "."), this);
        return false;
    }

    private string SafeName() => GameObject is null ? "?" : GameObject.Name;

    public bool IsInTransition(int layer)
    {
        EnsureBuilt();
        // The cast turns a negative index into a very large number, so one comparison rejects both
        // ends of the range.
        return (uint)layer < (uint)_layers.Length && _layers[layer].Prev is not null;
    }

    /// <summary>The state the layer is in; during a cross-fade, the state it is leaving.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)_layers.Length) return default;
        var run = _layers[layer];
        return run.Prev is not null ? Info(run.Prev, run.PrevNorm) : Info(run.State, run.Norm);
    }

    /// <summary>The state a cross-fade is going to; not valid when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].Prev is null) return default;
        return Info(_layers[layer].State, _layers[layer].Norm);
    }

    private AnimatorStateInfo Info(AnimatorState? s, float norm)
    {
        if (s is null) return default;
        // Length, Loop and Pose come from the clip in effect now, so setting an override changes
        // the info of a state that is already playing.
        var clip = EffectiveClip(s);
        return new AnimatorStateInfo
        {
            Name = s.Name,
            ShortNameHash = s._hash,
            NormalizedTime = norm,
            Length = clip.Length,
            Speed = s.Speed,
            Loop = clip.Loop,
            Pose = PoseOf(s, clip),
        };
    }

    public bool HasState(int layer, int stateHash)
    {
        EnsureBuilt();
        return (uint)layer < (uint)_layers.Length && _layers[layer].Def.Find(stateHash) is not null;
    }

    public int GetLayerIndex(string layerName)
    {
        EnsureBuilt();
        // Exact, case-sensitive match; the first layer of that name wins. Check for -1 before
        // passing the result to Play or CrossFade, where a negative layer means "search them all".
        for (int i = 0; i < _layers.Length; i++) if (_layers[i].Def.Name == layerName) return i;
        return -1;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBuilt();
        if ((uint)layer < (uint)_layers.Length) _layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBuilt();
        return (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;
    }

    // ------------------------------------------------------------------ overrides

    /// <summary>Plays <paramref name="clip"/> wherever a state's clip key is <paramref name="clipKey"/>; null gives the key its own clip back.</summary>
    public void SetOverride(string clipKey, AnimationClip? clip)
    {
        // Playback positions stay untouched. A state halfway through a 2 s clip goes on halfway
        // through a 4 s override, from then on at half the cycle rate.
        if (clip is null) _overrides.Remove(clipKey);
        else _overrides[clipKey] = clip;
    }

    public void ClearOverride(string clipKey) => _overrides.Remove(clipKey);

    public void ClearOverrides() => _overrides.Clear();

    public AnimationClip? GetOverride(string clipKey) => _overrides.TryGetValue(clipKey, out var c) ? c : null;

    public int OverrideCount => _overrides.Count;

    /// <summary>Length in seconds of the clip now behind a state (0 for an unknown state).</summary>
    public float GetClipLength(string stateName)
    {
        EnsureBuilt();
        int hash = StringToHash(stateName);
        foreach (var l in _layers)
            if (l.Def.Find(hash) is { } s) return EffectiveClip(s).Length;
        return 0f;
    }

    /// <summary>The clip a state plays now: its override, or its own.</summary>
    public AnimationClip GetClip(string stateName)
    {
        EnsureBuilt();
        int hash = StringToHash(stateName);
        foreach (var l in _layers)
            if (l.Def.Find(hash) is { } s) return EffectiveClip(s);
        // An unknown state gets a new clip made from the name and 1 rather than null, while
        // GetClipLength answers 0 for the same name.
        return new AnimationClip(stateName, 1f);
    }

    /// <summary>
    /// Overrides go by the state's clip key, not its name, so states sharing a key are all replaced
    /// together. The count test skips the string lookup when there are none.
    /// </summary>
    private AnimationClip EffectiveClip(AnimatorState s)
        => _overrides.Count > 0 && _overrides.TryGetValue(s.Clip, out var c) ? c : s.OwnClip;

    private Pose PoseOf(AnimatorState s, AnimationClip clip)
    {
        // Only a state's own clip follows the blend parameter; an override brings its own pose.
        // The clip passed in must therefore come from EffectiveClip.
        if (!ReferenceEquals(clip, s._ownClip) || s.BlendParameter is null) return clip.Pose;
        float v = GetFloat(s.BlendParameter);
        // 0.04 stands idle, 0.05 up to and including 1.2 walks, and 1.3 runs. Intensity splits at
        // the same 1.2, so change the two together.
        return v < 0.05f ? Pose.Idle : v <= 1.2f ? Pose.Walk : Pose.Run;
    }

    // ------------------------------------------------------------------ parameters

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => Set(id, AnimatorParameterType.Float, value, 0, false);
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    /// <summary>
    /// Reads an Int parameter as a float; an unknown id gives 0.
    /// </summary>
    public float GetFloat(int id) => _params.TryGetValue(id, out var p) ? (p.Type == AnimatorParameterType.Int ? p.I : p.F) : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => Set(id, AnimatorParameterType.Int, value, value, false);
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    /// <summary>
    /// Reads a Float parameter by cutting the fraction towards zero, so 2.7 gives 2 and -2.7 gives
    /// -2.
    /// </summary>
    public int GetInteger(int id) => _params.TryGetValue(id, out var p) ? (p.Type == AnimatorParameterType.Float ? (int)p.F : p.I) : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => Set(id, AnimatorParameterType.Bool, 0f, 0, value);
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => _params.TryGetValue(id, out var p) && p.B;

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    /// <summary>
    /// Stays raised until a transition that names it in a condition is taken, or until
    /// ResetTrigger.
    /// </summary>
    public void SetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 0f, 0, true);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 0f, 0, false);

    /// <summary>
    /// Common path of all setters. An id the controller does not declare is accepted and takes the
    /// type of the setter that stored it first.
    /// </summary>
    private void Set(int id, AnimatorParameterType type, float f, int i, bool b)
    {
        EnsureBuilt();
        if (_params.TryGetValue(id, out var p) && p.Type != type)
        {
            // A parameter keeps the type it was declared with.
            type = p.Type;
            if (type == AnimatorParameterType.Float) f = i != 0 ? i : f;
            // SetFloat with 2.9 on an Int parameter stores 2, the value conditions then compare.
            if (type == AnimatorParameterType.Int) i = (int)f;
        }
        if (!float.IsFinite(f)) f = 0f;
        _params[id] = new Param { Type = type, F = f, I = i, B = b };
    }

    // ------------------------------------------------------------------ running

    protected internal override void Update()
    {
        // Advance does not check for a changed controller itself, so the check belongs here,
        // before time moves.
        EnsureBuilt();
        float dt = _updateMode == AnimatorUpdateMode.UnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        Advance(dt);
    }

    /// <summary>Moves every layer on by <paramref name="dt"/> seconds (before <see cref="Speed"/>).</summary>
    public void Advance(float dt)
    {
        // Also rejects NaN, which would otherwise stay in every position. This tests dt before
        // Speed is applied: at Speed 0 the positions stand still, but transitions are still
        // tested.
        if (!(dt > 0f)) return;
        dt *= _speed;
        for (int i = 0; i < _layers.Length; i++)
        {
            var run = _layers[i];
            if (run.State is null) continue;
            // Seconds become cycles: 0.5 s at state speed 1 on a 2 s clip adds 0.25.
            run.Norm += dt * run.State.Speed / EffectiveClip(run.State).Length;
            if (run.Prev is not null)
            {
                run.PrevNorm += dt * run.Prev.Speed / EffectiveClip(run.Prev).Length;
                // dt already includes Speed here, so at half speed a fade takes twice as long.
                run.Fade += dt / run.FadeSeconds;
                if (run.Fade >= 1f)
                {
                    run.Fade = 1f;
                    run.Prev = null;
                }
            }
            // Not an else branch: a layer whose fade has just ended can take its next transition
            // in the same call. While a fade still runs none is tested, so only Play and the
            // CrossFade methods can interrupt it.
            if (run.Prev is null) TakeTransitions(run);
        }
    }

    /// <summary>
    /// Takes at most one transition per call, the first in list order that passes every test, so
    /// the order of the list is its priority.
    /// </summary>
    private void TakeTransitions(LayerRun run)
    {
        var list = run.Def.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var tr = list[i];
            bool any = tr.From.Length == 0 || tr.From == "*";
            if (!any && tr.From != run.State!.Name) continue;
            // A transition from any state does not re-enter the state it leads to; otherwise a
            // condition that stays true would restart it over and over. One that names its source
            // state may lead back to itself.
            if (any && tr.To == run.State!.Name) continue;
            // With neither a condition nor an exit time it would fire at once, so it is passed
            // over.
            if (tr.Conditions.Count == 0 && !tr.HasExitTime) continue;
            // Compared with all cycles played, not the position in the cycle: a looping state at
            // 3.2 has long passed an exit time of 0.9 and leaves as soon as the conditions hold.
            if (tr.HasExitTime && run.Norm < tr.ExitTime) continue;
            if (!ConditionsHold(tr)) continue;
            var target = run.Def.Find(tr.To);
            // Checked before the triggers are lowered, so a transition to an unknown state does
            // not use them up.
            if (target is null) continue;
            foreach (var c in tr.Conditions)
            {
                int id = StringToHash(c.Parameter);
                // Only triggers named by the transition taken are lowered. Parameters are shared
                // and layers run in index order, so a later layer no longer sees this trigger in
                // the same Advance.
                if (_params.TryGetValue(id, out var p) && p.Type == AnimatorParameterType.Trigger) { p.B = false; _params[id] = p; }
            }
            // A relative duration is a fraction of the clip being left, so it must be worked out
            // before the state changes.
            float seconds = tr.FixedDuration ? tr.Duration : tr.Duration * EffectiveClip(run.State!).Length;
            if (seconds < 0.01f)
            {
                // Prev is already null here, because Advance calls this only when no fade runs.
                run.State = target;
                run.Norm = 0f;
            }
            else StartFade(run, target, seconds, 0f);
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition tr)
    {
        foreach (var c in tr.Conditions)
        {
            // A missing parameter leaves p at its default: false and 0. IfNot then holds, and so
            // does Less with a threshold above 0.
            _params.TryGetValue(StringToHash(c.Parameter), out var p);
            float v = p.Type == AnimatorParameterType.Int ? p.I : p.F;
            bool ok = c.Mode switch
            {
                ConditionMode.If => p.B,
                ConditionMode.IfNot => !p.B,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-5f,
                ConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-5f,
                _ => false,
            };
            if (!ok) return false;
        }
        // Reached with no conditions too, which lets a transition with only an exit time fire.
        return true;
    }

    // ------------------------------------------------------------------ pose

    /// <summary>The base layer as a procedural pose for a primitive character.</summary>
    public PoseSample SamplePose()
    {
        EnsureBuilt();
        // Without a controller, layers or a base state the figure gets an idle pose at phase 0
        // instead of failing.
        if (_layers.Length == 0 || _layers[0].State is null) return PoseSample.Create(Pose.Idle, 0f, 1f, 1f, Pose.Idle, 0f, 1f);
        var run = _layers[0];
        var s = run.State!;
        var clip = EffectiveClip(s);
        var kind = PoseOf(s, clip);
        float intensity = Intensity(s, clip);
        float phase = Phase(run.Norm, clip.Loop);
        // With no fade the same pose fills both halves and the fade value is 1.
        if (run.Prev is null) return PoseSample.Create(kind, phase, intensity, 1f, kind, phase, intensity);
        var pclip = EffectiveClip(run.Prev);
        // The destination goes first, then the fade progress, then the state being left.
        return PoseSample.Create(kind, phase, intensity, run.Fade, PoseOf(run.Prev, pclip), Phase(run.PrevNorm, pclip.Loop), Intensity(run.Prev, pclip));
    }

    private float Intensity(AnimatorState s, AnimationClip clip)
    {
        if (!ReferenceEquals(clip, s._ownClip) || s.BlendParameter is null) return 1f;
        float v = GetFloat(s.BlendParameter);
        // While walking the value is the strength itself, capped at 1: 0.5 gives 0.5. Above 1.2 it
        // is halved, so 1.3 gives 0.65 and 2 or more gives 1.
        return v <= 1.2f ? Math.Clamp(v, 0f, 1f) : Math.Clamp(v / 2f, 0.6f, 1f);
    }

    /// <summary>
    /// Turns cycles played into a position within the cycle. A looping 2.25 gives 0.25 and -0.25
    /// gives 0.75; a one-shot at 1.4 holds its end at 1.
    /// </summary>
    private static float Phase(float norm, bool loop)
    {
        if (!loop) return Math.Clamp(norm, 0f, 1f);
        float f = norm - MathF.Floor(norm);
        return f < 0f ? 0f : f;
    }
}
