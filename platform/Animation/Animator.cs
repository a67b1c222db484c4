using System.Numerics;

namespace Korvel.Platform;

public enum IKGoal { LeftHand, RightHand }

/// <summary>
/// An animation controller at work on one character: bool parameters and triggers drive the states of its
/// <see cref="Controller"/>, whose clips pose the bones below this object; then an IK pass lets the components on
/// this object set a look-at and hand goals (<see cref="Component.OnIK"/>), which are solved on top of the clips.
/// Only layer 0 exists. While a cross-fade runs, the state being left is still the current one.
/// </summary>
public sealed class Animator : Component
{
    private static readonly AnimationClip[] NoClips = Array.Empty<AnimationClip>();

    private AnimatorController? controller;
    private bool[] values = Array.Empty<bool>();
    // Parameters the controller does not know are kept by name, so callers can still read back what they set.
    private Dictionary<string, bool> bools = new();

    // Runtime state; rebuilt on binding, never shared between copies.
    private bool bound;
    private Transform?[] slots = Array.Empty<Transform?>();
    private Quaternion[] bindRotations = Array.Empty<Quaternion>();
    private int[][] stateColumns = Array.Empty<int[]>();
    private Quaternion[] pose = Array.Empty<Quaternion>();
    private Quaternion[] fadeFrom = Array.Empty<Quaternion>();
    private Transform? offsetBone;
    private Vector3 offsetBind, poseOffset, fadeFromOffset;
    private bool hasPose;
    private int current = -1, next = -1;
    private float currentTime, nextTime, fadeDuration, fadeElapsed;
    private bool holdThisFrame;
    private IKRig ik;

    // Goals set during the IK pass; cleared before each pass so they hold only while someone sets them.
    private Vector3 lookAtPosition;
    private float lookAtWeight, lookAtBody, lookAtHead, lookAtEyes, lookAtClamp;
    private readonly Vector3[] goalPosition = new Vector3[2];
    private readonly Quaternion[] goalRotation = { Quaternion.Identity, Quaternion.Identity };
    private readonly float[] goalPositionWeight = new float[2];
    private readonly float[] goalRotationWeight = new float[2];

    /// <summary>The controller definition this animator plays. Setting it starts over in the default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            var fresh = new bool[value?.ParameterCount ?? 0];
            if (value != null)
                foreach (var kv in bools)
                {
                    int i = value.ParameterIndex(kv.Key);
                    if (i >= 0 && !value.IsTrigger(i)) fresh[i] = kv.Value;
                }
            values = fresh;
            Unbind();
        }
    }

    /// <summary>The bone names used by the IK pass.</summary>
    public HumanoidMap? Humanoid;

    /// <summary>Playback speed of every state.</summary>
    public float Speed = 1f;

    /// <summary>True while something else (a ragdoll) poses the bones: the animator then leaves them alone.</summary>
    public bool Suspended { get; set; }

    // ---- parameters ----

    public bool GetBool(string name)
    {
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i >= 0) return values[i];
        return bools.TryGetValue(name, out var v) && v;
    }

    public void SetBool(string name, bool value)
    {
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i >= 0) values[i] = value;
        else bools[name] = value;
    }

    /// <summary>Sets a trigger; it stays set until a transition that needs it fires.</summary>
    public void SetTrigger(string name)
    {
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i >= 0) values[i] = true;
        else bools[name] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i >= 0) values[i] = false;
        else bools.Remove(name);
    }

    // ---- states ----

    /// <summary>The name of the state layer 0 is in (the state being left while a cross-fade runs), or "" without a controller.</summary>
    public string GetCurrentStateName(int layer)
    {
        var s = CurrentState;
        return s?.Name ?? "";
    }

    /// <summary>The clips of the state layer 0 is in (the state being left while a cross-fade runs); empty without a controller.</summary>
    public IReadOnlyList<AnimationClip> GetCurrentAnimatorClipInfo(int layer) => CurrentState?.Clips ?? NoClips;

    /// <summary>How far the current state has played, in lengths of its clip (above 1 once a held clip has ended).</summary>
    public float GetCurrentNormalizedTime(int layer)
    {
        var s = CurrentState;
        return s == null ? 0f : currentTime / s.Clip.Length;
    }

    /// <summary>True while a cross-fade into another state runs.</summary>
    public bool IsInTransition(int layer) => next >= 0;

    /// <summary>The state being faded into, or null.</summary>
    public string? NextStateName => next >= 0 ? controller!.States[next].Name : null;

    /// <summary>Jumps layer 0 into a state at a normalised time (1 = one clip length), cutting any cross-fade. The pose of that time is shown this frame.</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        var s = controller?.FindState(stateName) ?? throw new ArgumentException($"Animator on '{GameObject.Name}' has no state '{stateName}'.");
        current = s.Index;
        currentTime = normalizedTime * s.Clip.Length;
        next = -1;
        holdThisFrame = true;
    }

    private AnimatorState? CurrentState
    {
        get
        {
            if (controller == null) return null;
            if (current < 0) current = controller.DefaultState?.Index ?? -1;
            return current >= 0 ? controller.States[current] : null;
        }
    }

    // ---- IK goals (set these from OnIK) ----

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    /// <summary>Look-at weights: overall, body (spine and chest), head (neck and head), eyes, clamp (0 free, 1 no turn).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookAtWeight = Math.Clamp(weight, 0f, 1f);
        lookAtBody = Math.Clamp(bodyWeight, 0f, 1f);
        lookAtHead = Math.Clamp(headWeight, 0f, 1f);
        lookAtEyes = Math.Clamp(eyesWeight, 0f, 1f);
        lookAtClamp = Math.Clamp(clampWeight, 0f, 1f);
    }

    public void SetIKPosition(IKGoal goal, Vector3 position) => goalPosition[(int)goal] = position;
    public void SetIKPositionWeight(IKGoal goal, float weight) => goalPositionWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotation(IKGoal goal, Quaternion rotation) => goalRotation[(int)goal] = rotation;
    public void SetIKRotationWeight(IKGoal goal, float weight) => goalRotationWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);

    public Vector3 GetIKPosition(IKGoal goal) => goalPosition[(int)goal];
    public float GetIKPositionWeight(IKGoal goal) => goalPositionWeight[(int)goal];
    public Quaternion GetIKRotation(IKGoal goal) => goalRotation[(int)goal];
    public float GetIKRotationWeight(IKGoal goal) => goalRotationWeight[(int)goal];
    public Vector3 LookAtPosition => lookAtPosition;
    public float LookAtWeight => lookAtWeight;
    public float LookAtBodyWeight => lookAtBody;
    public float LookAtHeadWeight => lookAtHead;
    public float LookAtEyesWeight => lookAtEyes;
    public float LookAtClampWeight => lookAtClamp;

    // ---- the frame ----

    /// <summary>Advances the state machine and poses the bones from the clips.</summary>
    internal void UpdateClips(float dt)
    {
        if (controller == null || Suspended || !Bind()) return;
        EvaluateTransitions();
        if (holdThisFrame) holdThisFrame = false;
        else Advance(dt * Speed);
        Sample();
        WritePose();
    }

    /// <summary>Clears the goals, lets the components on this object set them, then solves them.</summary>
    internal void RunIK()
    {
        if (controller == null || Suspended || !bound) return;
        lookAtWeight = 0f;
        goalPositionWeight[0] = goalPositionWeight[1] = 0f;
        goalRotationWeight[0] = goalRotationWeight[1] = 0f;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Enabled && !c.IsDestroyed && c.Created) c.OnIK(0);
        }
        if (lookAtWeight > 0f) SolveLookAt();
        SolveHand(IKGoal.LeftHand, ik.UpperL, ik.ForeL, ik.HandL, -1f);
        SolveHand(IKGoal.RightHand, ik.UpperR, ik.ForeR, ik.HandR, +1f);
    }

    private bool Conditions(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Length; i++)
        {
            // A bool and a trigger both hold when set.
            if (!values[cs[i].Parameter]) return false;
        }
        return true;
    }

    private void EvaluateTransitions()
    {
        var any = controller!.AnyStateTransitions;
        int active = next >= 0 ? next : current;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!Conditions(t)) continue;
            // The first transition whose conditions hold decides; when it leads where we already are, we stay.
            if (t.Target.Index == active && !t.CanTransitionToSelf) return;
            Begin(t);
            return;
        }
        if (next >= 0) return;
        var own = controller.States[current].Transitions;
        float nt = currentTime / controller.States[current].Clip.Length;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.ExitTime is float exit && nt < exit) continue;
            if (!Conditions(t)) continue;
            Begin(t);
            return;
        }
    }

    private void Begin(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Length; i++)
            if (cs[i].Kind == AnimatorTransition.ConditionKind.Trigger) values[cs[i].Parameter] = false;
        if (!hasPose) Sample();
        Array.Copy(pose, fadeFrom, pose.Length);
        fadeFromOffset = poseOffset;
        if (t.Duration <= 0f)
        {
            current = t.Target.Index;
            currentTime = 0f;
            next = -1;
            return;
        }
        next = t.Target.Index;
        nextTime = 0f;
        fadeDuration = t.Duration;
        fadeElapsed = 0f;
    }

    private void Advance(float dt)
    {
        var states = controller!.States;
        currentTime += dt * states[current].Speed;
        if (next < 0) return;
        nextTime += dt * states[next].Speed;
        fadeElapsed += dt;
        if (fadeElapsed >= fadeDuration)
        {
            current = next;
            currentTime = nextTime;
            next = -1;
        }
    }

    private void Sample()
    {
        if (next >= 0)
        {
            SampleState(next, nextTime);
            float w = fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
            w = w * w * (3f - 2f * w);
            for (int i = 0; i < pose.Length; i++) pose[i] = Quaternion.Slerp(fadeFrom[i], pose[i], w);
            poseOffset = Vector3.Lerp(fadeFromOffset, poseOffset, w);
        }
        else SampleState(current, currentTime);
        hasPose = true;
    }

    private void SampleState(int stateIndex, float time)
    {
        var clip = controller!.States[stateIndex].Clip;
        var columns = stateColumns[stateIndex];
        for (int i = 0; i < pose.Length; i++) pose[i] = Quaternion.Identity;
        clip.Locate(clip.LocalTime(time), out int a, out int b, out float w);
        for (int c = 0; c < columns.Length; c++) pose[columns[c]] = clip.Rotation(c, a, b, w);
        poseOffset = clip.HasOffset ? clip.Offset(a, b, w) : Vector3.Zero;
    }

    private void WritePose()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var t = slots[i];
            if (t != null) t.LocalRotation = bindRotations[i] * pose[i];
        }
        if (offsetBone != null) offsetBone.LocalPosition = offsetBind + poseOffset;
    }

    private void SolveLookAt()
    {
        if (ik.Head == null) return;
        // Shares of the turn, spine to head; each bone takes its share of what is left, so full weights look straight at the goal.
        Span<float> share = stackalloc float[4] { 0.25f * lookAtBody, 0.25f * lookAtBody, 0.2f * lookAtHead, 0.3f * lookAtHead };
        Span<float> full = stackalloc float[4] { 0.25f, 0.25f, 0.2f, 0.3f };
        float maxAngle = MathF.PI * (1f - lookAtClamp * 0.75f);
        for (int i = 0; i < 4; i++)
        {
            var bone = ik.Look(i);
            if (bone == null || share[i] <= 0f) continue;
            float rest = 0f;
            for (int j = i; j < 4; j++) rest += full[j];
            var head = ik.Head;
            var q = Rotations.FromTo(head.Forward, lookAtPosition - head.Position);
            q = LimitAngle(q, maxAngle);
            bone.Rotation = Rotations.Fraction(q, lookAtWeight * share[i] / rest) * bone.Rotation;
        }
    }

    private static Quaternion LimitAngle(Quaternion q, float maxAngle)
    {
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f));
        if (angle <= maxAngle || angle < 1e-6f) return q;
        return Rotations.Fraction(q, maxAngle / angle);
    }

    private void SolveHand(IKGoal goal, Transform? upper, Transform? fore, Transform? hand, float side)
    {
        int g = (int)goal;
        if (upper == null || fore == null || hand == null) return;
        float wp = goalPositionWeight[g], wr = goalRotationWeight[g];
        if (wp > 0f)
        {
            // The elbow bends where the clip holds it (raised for a hook, down for a guard), with a lean down and out,
            // as a guard holds it, for a clip whose arm is straight.
            var frame = ik.Chest?.Rotation ?? Transform.Rotation;
            var pole = fore.Position + 0.15f * Vector3.Transform(new Vector3(side * 0.7f, -1f, -0.35f), frame);
            TwoBoneIK.Solve(upper, fore, hand, goalPosition[g], pole, wp);
        }
        if (wr > 0f) hand.Rotation = Quaternion.Slerp(hand.Rotation, goalRotation[g], wr);
    }

    // ---- binding ----

    private bool Bind()
    {
        if (bound) return true;
        var c = controller!;
        if (c.States.Count == 0) return false;
        var names = new List<string>();
        foreach (var s in c.States)
            foreach (var b in s.Clip.Bones)
                if (!names.Contains(b)) names.Add(b);
        slots = new Transform?[names.Count];
        bindRotations = new Quaternion[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            slots[i] = Transform.FindDeep(names[i]);
            bindRotations[i] = slots[i]?.LocalRotation ?? Quaternion.Identity;
        }
        stateColumns = new int[c.States.Count][];
        for (int si = 0; si < c.States.Count; si++)
        {
            var bones = c.States[si].Clip.Bones;
            var cols = new int[bones.Count];
            for (int k = 0; k < bones.Count; k++) cols[k] = names.IndexOf(bones[k]);
            stateColumns[si] = cols;
        }
        pose = new Quaternion[names.Count];
        fadeFrom = new Quaternion[names.Count];
        offsetBone = c.OffsetBone != null ? Transform.FindDeep(c.OffsetBone) : null;
        offsetBind = offsetBone?.LocalPosition ?? Vector3.Zero;
        ik = Humanoid != null ? new IKRig(Transform, Humanoid) : default;
        if (current < 0) { current = c.DefaultState?.Index ?? 0; currentTime = 0f; next = -1; }
        hasPose = false;
        bound = true;
        return true;
    }

    private void Unbind()
    {
        if (bound)
        {
            // Put the bones back where they were found, so a new controller binds to the rest pose.
            for (int i = 0; i < slots.Length; i++) if (slots[i] != null) slots[i]!.LocalRotation = bindRotations[i];
            if (offsetBone != null) offsetBone.LocalPosition = offsetBind;
        }
        bound = false;
        current = next = -1;
        hasPose = false;
    }

    protected internal override void OnCopied(Component original)
    {
        var o = (Animator)original;
        bools = new Dictionary<string, bool>(o.bools);
        values = (bool[])o.values.Clone();
        bound = false;
        slots = Array.Empty<Transform?>();
        bindRotations = Array.Empty<Quaternion>();
        stateColumns = Array.Empty<int[]>();
        pose = Array.Empty<Quaternion>();
        fadeFrom = Array.Empty<Quaternion>();
        offsetBone = null;
        ik = default;
        current = next = -1;
        hasPose = false;
        holdThisFrame = false;
    }

    /// <summary>The bones the IK pass works on, found once.</summary>
    private struct IKRig
    {
        public Transform? Spine, Chest, Neck, Head, UpperL, ForeL, HandL, UpperR, ForeR, HandR;

        public IKRig(Transform root, HumanoidMap m)
        {
            Spine = root.FindDeep(m.Spine); Chest = root.FindDeep(m.Chest); Neck = root.FindDeep(m.Neck); Head = root.FindDeep(m.Head);
            UpperL = root.FindDeep(m.UpperArmL); ForeL = root.FindDeep(m.ForearmL); HandL = root.FindDeep(m.HandL);
            UpperR = root.FindDeep(m.UpperArmR); ForeR = root.FindDeep(m.ForearmR); HandR = root.FindDeep(m.HandR);
        }

        public Transform? Look(int i) => i switch { 0 => Spine, 1 => Chest, 2 => Neck, _ => Head };
    }
}
