using System.Numerics;
using Splitrun.Game.Scene;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Poses a stickman procedurally: for an animation state and the time spent in it, the placement of every
/// part in the figure's own space (game axes: +x right, +y up, +z forward; feet at the origin, 1.8 tall).
/// </summary>
internal static class StickmanPose
{
    public const int PartCount = 10;
    public const float Height = Splitrun.Game.Scene.CrowdTemplate.DrawnHeight;

    private const float HipY = 0.9f;
    private const float TorsoLength = 0.52f;
    private const float ShoulderX = 0.17f;
    private const float ShoulderY = 0.46f;
    private const float HipX = 0.075f;
    private const float HeadY = 0.71f;
    private const float HeadRadius = 0.16f;
    private const float UpperArm = 0.29f;
    private const float LowerArm = 0.29f;
    private const float UpperLeg = 0.45f;
    private const float LowerLeg = 0.45f;
    private const float ArmRadius = 0.055f;
    private const float LegRadius = 0.068f;
    private const float Deg = MathF.PI / 180f;

    public static FigureState ParseState(string? name) => name switch
    {
        AnimationTriggers.Run => FigureState.Run,
        AnimationTriggers.Fly => FigureState.Fly,
        AnimationTriggers.RunTwo => FigureState.RunTwo,
        AnimationTriggers.Win => FigureState.Win,
        AnimationTriggers.Dead => FigureState.Dead,
        AnimationTriggers.Water => FigureState.Water,
        _ => FigureState.Idle,
    };

    /// <summary>Joint angles of one moment; angles in degrees.</summary>
    internal struct Angles
    {
        public Vector3 RootOffset;
        public float RootPitch;
        public float Bob;
        public float TorsoPitch, TorsoYaw, TorsoRoll, HeadPitch, PelvisPitch;
        public Limb ArmLeft, ArmRight, LegLeft, LegRight;
    }

    /// <summary>Swing: forward (+) about the joint's x axis; spread: outward (+); bend: the elbow or knee.</summary>
    internal struct Limb
    {
        public float Swing, Spread, Bend;

        public Limb(float swing, float spread, float bend)
        {
            Swing = swing;
            Spread = spread;
            Bend = bend;
        }
    }

    /// <summary>Keyframes a second when a clip is baked; figures step through them at the display rate.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>How long a state's body motion is before it repeats (a loop) or holds its last pose.</summary>
    public static (float Length, bool Loop) ClipOf(FigureState state) => state switch
    {
        FigureState.Run => (RunPeriod, true),
        FigureState.RunTwo => (RunTwoPeriod, true),
        FigureState.Fly => (FlyPeriod, true),
        FigureState.Win => (WinPeriod, true),
        FigureState.Dead => (DeadLength, false),
        FigureState.Water => (WaterPeriod, true),
        _ => (IdlePeriod, true),
    };

    /// <summary>Keyframes of a state's clip: a loop wraps onto the first, a held clip keeps its last.</summary>
    public static int FrameCount(FigureState state)
    {
        var (length, loop) = ClipOf(state);
        int n = Math.Max(1, (int)MathF.Round(length * FramesPerSecond));
        return loop ? n : n + 1;
    }

    /// <summary>The keyframe shown after <paramref name="time"/> seconds in the state.</summary>
    public static int FrameAt(FigureState state, float time)
    {
        var (length, loop) = ClipOf(state);
        int n = FrameCount(state);
        time = MathF.Max(0f, time);
        if (loop)
        {
            float wrapped = time % length;
            return Math.Min(n - 1, (int)(wrapped * FramesPerSecond));
        }

        return Math.Min(n - 1, (int)(time * FramesPerSecond));
    }

    /// <summary>The time a keyframe stands for.</summary>
    public static float FrameTime(int frame) => (float)frame / FramesPerSecond;

    /// <summary>
    /// The whole figure's placement over the ground: hops, sinking and toppling, applied per figure and exact,
    /// while the body's pose may come from a baked keyframe.
    /// </summary>
    public static Matrix4x4 Root(FigureState state, float time)
    {
        var a = AnglesOf(state, MathF.Max(0f, time));
        return RootOf(in a);
    }

    /// <summary>Writes the ten part matrices (row-vector, relative to the root) into <paramref name="parts"/>.</summary>
    public static void Body(FigureState state, float time, Span<Matrix4x4> parts)
    {
        var a = AnglesOf(state, MathF.Max(0f, time));
        Build(in a, Matrix4x4.Identity, parts);
    }

    /// <summary>The ten part matrices in the figure's own space, root included.</summary>
    public static void Compute(FigureState state, float time, Span<Matrix4x4> parts)
    {
        var a = AnglesOf(state, MathF.Max(0f, time));
        Build(in a, RootOf(in a), parts);
    }

    private const float IdlePeriod = 2.8f;
    private const float RunPeriod = 0.5f;
    private const float RunTwoPeriod = 0.38f;
    private const float FlyPeriod = 0.9f;
    private const float WinPeriod = 0.7f;
    private const float DeadLength = 0.7f;
    private const float WaterPeriod = 0.64f;

    private static Matrix4x4 RootOf(in Angles a) =>
        Matrix4x4.CreateRotationX(a.RootPitch * Deg) * Matrix4x4.CreateTranslation(a.RootOffset);

    internal static Angles AnglesOf(FigureState state, float t) => state switch
    {
        FigureState.Run => Run(t, RunPeriod, lean: 10f),
        FigureState.RunTwo => RunTwo(t),
        FigureState.Fly => Fly(t),
        FigureState.Win => Win(t),
        FigureState.Dead => Dead(t),
        FigureState.Water => Water(t),
        _ => Idle(t),
    };

    private static Angles Idle(float t)
    {
        float breath = MathF.Sin(2 * MathF.PI * t / IdlePeriod);
        return new Angles
        {
            Bob = -0.005f + 0.005f * breath,
            TorsoPitch = 2f + breath,
            HeadPitch = -2f,
            ArmLeft = new Limb(4f, 9f + 2f * breath, 12f),
            ArmRight = new Limb(4f, 9f + 2f * breath, 12f),
            LegLeft = new Limb(0f, 3f, 2f),
            LegRight = new Limb(0f, 3f, 2f),
        };
    }

    private static Angles Run(float t, float period, float lean)
    {
        float phase = 2 * MathF.PI * t / period;
        float s = MathF.Sin(phase);
        // The knee folds most while its leg swings through from behind.
        float kneeL = 18f + 62f * Fold(phase);
        float kneeR = 18f + 62f * Fold(phase + MathF.PI);
        return new Angles
        {
            Bob = 0.05f * MathF.Abs(MathF.Cos(phase)) - 0.03f,
            TorsoPitch = lean + 3f * MathF.Abs(s),
            TorsoYaw = -7f * s,
            HeadPitch = -lean * 0.6f,
            LegLeft = new Limb(42f * s, 2f, kneeL),
            LegRight = new Limb(-42f * s, 2f, kneeR),
            ArmLeft = new Limb(-48f * s, 12f, 85f),
            ArmRight = new Limb(48f * s, 12f, 85f),
        };
    }

    private static float Fold(float phase) => MathF.Max(0f, MathF.Sin(phase - 0.6f * MathF.PI));

    // After the flight: a sprint with the arms swept back and the body low.
    private static Angles RunTwo(float t)
    {
        var a = Run(t, RunTwoPeriod, lean: 28f);
        float phase = 2 * MathF.PI * t / RunTwoPeriod;
        float flutter = 6f * MathF.Sin(phase * 2f);
        a.ArmLeft = new Limb(-62f + flutter, 18f, 8f);
        a.ArmRight = new Limb(-62f - flutter, 18f, 8f);
        a.HeadPitch = -22f;
        a.Bob -= 0.04f;
        return a;
    }

    // Spread like a skydiver, flapping, the legs trailing.
    private static Angles Fly(float t)
    {
        float phase = 2 * MathF.PI * t / FlyPeriod;
        float flap = MathF.Sin(2f * phase);
        float kick = MathF.Sin(phase);
        return new Angles
        {
            RootOffset = new Vector3(0, 0.25f, 0),
            TorsoPitch = 55f,
            PelvisPitch = 45f,
            HeadPitch = -45f,
            TorsoRoll = 6f * MathF.Cos(phase),
            ArmLeft = new Limb(35f, 95f + 22f * flap, 15f),
            ArmRight = new Limb(35f, 95f + 22f * flap, 15f),
            LegLeft = new Limb(-25f + 12f * kick, 18f, 35f),
            LegRight = new Limb(-25f - 12f * kick, 18f, 35f),
        };
    }

    // Hops on the spot with both arms up, waving.
    private static Angles Win(float t)
    {
        float phase = 2 * MathF.PI * t / WinPeriod;
        float hop = MathF.Max(0f, MathF.Sin(phase));
        float squat = MathF.Max(0f, -MathF.Sin(phase));
        float wave = MathF.Sin(phase * 2f);
        return new Angles
        {
            RootOffset = new Vector3(0, 0.32f * hop, 0),
            Bob = -0.09f * squat,
            TorsoPitch = -4f + 6f * squat,
            HeadPitch = -12f,
            ArmLeft = new Limb(170f, 28f + 14f * wave, 10f),
            ArmRight = new Limb(170f, 28f - 14f * wave, 10f),
            LegLeft = new Limb(22f * squat, 6f, 45f * squat + 4f * hop),
            LegRight = new Limb(22f * squat, 6f, 45f * squat + 4f * hop),
        };
    }

    // Topples backwards about the feet, bounces once and lies sprawled.
    private static Angles Dead(float t)
    {
        float k = Math.Clamp(t / 0.45f, 0f, 1f);
        t = MathF.Min(t, DeadLength);
        float fall = k * k;
        float bounce = t > 0.45f && t < 0.7f ? MathF.Sin((t - 0.45f) / 0.25f * MathF.PI) : 0f;
        float sprawl = Math.Clamp((t - 0.2f) / (DeadLength - 0.2f), 0f, 1f);
        return new Angles
        {
            RootPitch = -88f * fall + 6f * bounce,
            RootOffset = new Vector3(0, 0.07f * fall, 0),
            TorsoPitch = -6f * sprawl,
            HeadPitch = 10f * sprawl,
            ArmLeft = new Limb(20f * sprawl, 15f + 70f * sprawl, 25f * sprawl),
            ArmRight = new Limb(30f * sprawl, 15f + 55f * sprawl, 40f * sprawl),
            LegLeft = new Limb(10f * sprawl, 4f + 16f * sprawl, 20f * sprawl),
            LegRight = new Limb(-4f * sprawl, 4f + 10f * sprawl, 8f * sprawl),
        };
    }

    // Sinks, flailing both arms above the head and kicking.
    private static Angles Water(float t)
    {
        float sink = Math.Min(1.35f, 0.9f * t);
        float phase = 2 * MathF.PI * t / WaterPeriod;
        float flail = MathF.Sin(2f * phase);
        float kick = MathF.Sin(2f * phase + 1f);
        return new Angles
        {
            RootOffset = new Vector3(0, -sink, 0),
            TorsoPitch = -8f + 4f * flail,
            TorsoRoll = 5f * kick,
            HeadPitch = -25f,
            ArmLeft = new Limb(150f + 25f * flail, 35f, 30f),
            ArmRight = new Limb(150f - 25f * flail, 35f, 30f),
            LegLeft = new Limb(20f * kick, 8f, 40f),
            LegRight = new Limb(-20f * kick, 8f, 40f),
        };
    }

    private static void Build(in Angles a, in Matrix4x4 root, Span<Matrix4x4> parts)
    {
        if (parts.Length < PartCount) throw new ArgumentException("needs room for every part", nameof(parts));
        var torso = Matrix4x4.CreateRotationZ(a.TorsoRoll * Deg) * Matrix4x4.CreateRotationX(a.TorsoPitch * Deg)
            * Matrix4x4.CreateRotationY(a.TorsoYaw * Deg) * Matrix4x4.CreateTranslation(0, HipY + a.Bob, 0) * root;
        // The hips follow only part of the torso's lean so the legs stay under the body.
        var pelvis = Matrix4x4.CreateRotationX(a.PelvisPitch * Deg) * Matrix4x4.CreateRotationY(a.TorsoYaw * 0.5f * Deg)
            * Matrix4x4.CreateTranslation(0, HipY + a.Bob, 0) * root;

        parts[(int)FigurePart.Torso] = Matrix4x4.CreateScale(0.15f, TorsoLength, 0.095f) * Matrix4x4.CreateTranslation(0, -0.04f, 0) * torso;
        parts[(int)FigurePart.Head] = Matrix4x4.CreateScale(HeadRadius) * Matrix4x4.CreateRotationX(a.HeadPitch * Deg)
            * Matrix4x4.CreateTranslation(0, HeadY, 0) * torso;

        Chain(torso, new Vector3(-ShoulderX, ShoulderY, 0), -1, a.ArmLeft, UpperArm, LowerArm, ArmRadius, elbow: true,
            out parts[(int)FigurePart.UpperArmLeft], out parts[(int)FigurePart.LowerArmLeft]);
        Chain(torso, new Vector3(ShoulderX, ShoulderY, 0), 1, a.ArmRight, UpperArm, LowerArm, ArmRadius, elbow: true,
            out parts[(int)FigurePart.UpperArmRight], out parts[(int)FigurePart.LowerArmRight]);
        Chain(pelvis, new Vector3(-HipX, 0, 0), -1, a.LegLeft, UpperLeg, LowerLeg, LegRadius, elbow: false,
            out parts[(int)FigurePart.UpperLegLeft], out parts[(int)FigurePart.LowerLegLeft]);
        Chain(pelvis, new Vector3(HipX, 0, 0), 1, a.LegRight, UpperLeg, LowerLeg, LegRadius, elbow: false,
            out parts[(int)FigurePart.UpperLegRight], out parts[(int)FigurePart.LowerLegRight]);
    }

    // A two-segment limb hanging down (-y) from a joint; side is -1 for the left limb, +1 for the right.
    private static void Chain(in Matrix4x4 parent, Vector3 joint, int side, Limb limb, float upperLength, float lowerLength,
        float radius, bool elbow, out Matrix4x4 upper, out Matrix4x4 lower)
    {
        // Spread first, then swing, so a raised arm still leans outwards.
        var top = Matrix4x4.CreateRotationZ(side * limb.Spread * Deg) * Matrix4x4.CreateRotationX(-limb.Swing * Deg)
            * Matrix4x4.CreateTranslation(joint) * parent;
        // Elbows fold forward, knees backward.
        float bend = elbow ? -limb.Bend : limb.Bend;
        var mid = Matrix4x4.CreateRotationX(bend * Deg) * Matrix4x4.CreateTranslation(0, -upperLength, 0) * top;
        upper = Matrix4x4.CreateScale(radius, upperLength, radius) * top;
        lower = Matrix4x4.CreateScale(radius * 0.9f, lowerLength, radius * 0.9f) * mid;
    }
}
