using System.Collections;
using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Animation;
using Splitrun.Engine.Paths;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;

/// <summary>
/// The crowd: runs along the level's path once the level has started, and holds the five groups of
/// stickmen of which the one of <see cref="stickmanLevel"/> is shown.
/// </summary>
public sealed partial class PlayerController : Component
{
    public float speed = 5;
    public bool canMove;
    public bool _swerve;

    /// <summary>Swipe lock: while set, swipes do not change the formation.</summary>
    public bool isLav;

    public static Vector3 pos;
    public SceneObject[] Stickmans = [];
    public SplinePath spline = null!;

    /// <summary>World units travelled along the path from its start.</summary>
    public float distance;

    /// <summary>Sideways offset from the path, along its right direction.</summary>
    public float offsetX;

    /// <summary>The formation level, 0 to 4: which group is shown.</summary>
    public int stickmanLevel;

    public Transform StickmanLevel1 = null!;
    public Transform StickmanLevel2 = null!;
    public Transform StickmanLevel3 = null!;

    /// <summary>Every mini stickman; its child count is the crowd size.</summary>
    public Transform StickmanLevel4 = null!;

    public Transform StickmanLevelSplit = null!;
    public bool isFan;
    public bool isFanEnd;
    public bool isFanEndSpline;
    public List<Transform> MiniSpawnPos = new();

    public static PlayerController? instance;

    /// <summary>
    /// Whether the crowd has touched the finish: from then on swipes stay locked, and a fan sequence still
    /// under way neither lifts the crowd nor lets it run on.
    /// </summary>
    public bool HasFinished { get; internal set; }

    // The fan sequence under way: one a crowd, started by the first of its minis to touch a fan.
    private Routine? fanSequence;

    /// <summary>Whether a fan sequence runs: from the first fan contact to the start of the free run.</summary>
    public bool IsFanSequenceRunning => fanSequence is { IsRunning: true };

    /// <summary>Runs a fan sequence on the crowd itself, so that it outlives the mini that started it.</summary>
    public void StartFanSequence(IEnumerator sequence) => fanSequence = StartRoutine(sequence);

    /// <summary>The crowd size N: the number of mini stickmen, hidden ones included.</summary>
    public int CrowdSize => StickmanLevel4.ChildCount;

    protected override void OnCreate()
    {
        Singleton.TryRegister(ref instance, this, longLived: false);
        CreateCompletionSteps();
    }

    protected override void OnStart()
    {
        LevelManager.instance!.startEvent.AddListener(StartEvent);
        WinLoseController.instance!.isLose = false;
        World.Tweens.KillAll();
    }

    public void StartEvent()
    {
        // A swipe before the start may have changed the shown formation; the run starts as one giant.
        SettleFormation();
        if (stickmanLevel != 0) ShowFirstFormationAtOnce();
        stickmanLevel = 0;
        canMove = true;
        FireTrigger(StickmanLevel1.GetChild(0), AnimationTriggers.Run);
    }

    protected override void OnFrame()
    {
        Movement();
        CheckEmptyGroups();
    }

    public void Movement()
    {
        float dt = World.DeltaTime;
        if (canMove)
        {
            distance += speed * dt;
            var sample = spline.SampleAtDistance(distance);
            Transform.SetPositionAndRotation(sample.Position + sample.Right * offsetX, sample.Rotation);
        }

        if (isFan) Transform.Translate(Vector3.UnitZ * (dt * FanFlight.ForwardSpeed) + Vector3.UnitY * (dt * FanFlight.RiseSpeed));
        if (isFanEnd) Transform.Translate(Vector3.UnitZ * (dt * speed));
    }

    private void CheckEmptyGroups()
    {
        if (StickmanLevel4.ChildCount > 0 && StickmanLevel3.ChildCount > 0 && StickmanLevel2.ChildCount > 0
            && StickmanLevel1.ChildCount > 0 && StickmanLevelSplit.ChildCount > 0) return;
        var outcome = WinLoseController.instance!;
        if (outcome.isLose) return;
        outcome.Lose();
        canMove = false;
        outcome.isLose = true;
    }

    /// <summary>The group shown at a formation level.</summary>
    public Transform Group(int level) => level switch
    {
        0 => StickmanLevel1,
        1 => StickmanLevel2,
        2 => StickmanLevel3,
        3 => StickmanLevelSplit,
        4 => StickmanLevel4,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "formation levels run from 0 to 4"),
    };

    private static void FireTrigger(Transform stickman, string trigger) => stickman.SceneObject.GetComponent<Animator>()?.SetTrigger(trigger);
}
