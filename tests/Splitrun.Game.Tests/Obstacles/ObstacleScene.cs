using System.Globalization;
using System.Numerics;
using Splitrun.Engine.Animation;
using Splitrun.Engine.Scene;
using Splitrun.Game.Sim;
using Splitrun.Game.Scene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>
/// Obstacle scenes on top of <see cref="Scenario"/>: a straight level with the items under test, the crowd
/// brought to a formation by real swipes, and the contacts the game reports.
/// </summary>
internal static class ObstacleScene
{
    /// <summary>One level item as the level file spells it, with extra fields such as <c>"x": 1</c>.</summary>
    public static string Item(string kind, float at, string extra = "") =>
        $"{{\"kind\": \"{kind}\", \"at\": {N(at)}{(extra.Length > 0 ? ", " + extra : "")}}}";

    public static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A straight level with the items given; its finish stands 5 short of <paramref name="length"/>.</summary>
    public static Scenario Level(int minis = 10, float speed = 5, int spawnPoints = 7, float dt = 1 / 60f, float length = 200, params string[] items) =>
        Scenario.WithLevel(Scenario.LevelText(minis, speed, 0, length, spawnPoints, items), dt);

    /// <summary>Starts the level and swipes left until the crowd shows <paramref name="formation"/>, settled.</summary>
    public static void StartIn(this Scenario s, int formation)
    {
        s.Frame();
        s.Press(ScreenButton.Start);
        s.Frame();
        for (int i = 0; i < formation; i++) s.Swipe(SwipeDirection.Left);
        Assert.True(s.Until(() => !s.Crowd.IsChangingFormation, 2));
        Assert.Equal(formation, s.Crowd.stickmanLevel);
    }

    /// <summary>The contacts reported so far, of one rule or of all.</summary>
    public static List<ContactEvent> Contacts(this Scenario s, string? rule = null) =>
        s.Recorder.Events.OfType<ContactEvent>().Where(e => rule is null || e.Rule == rule).ToList();

    /// <summary>Steps frame by frame until a contact of <paramref name="rule"/> is reported; the frame that reported it has run.</summary>
    public static ContactEvent UntilContact(this Scenario s, string rule, double timeout = 20)
    {
        int seen = s.Contacts(rule).Count;
        Assert.True(s.Until(() => s.Contacts(rule).Count > seen, timeout), $"no '{rule}' contact within {timeout} s");
        return s.Contacts(rule)[seen];
    }

    /// <summary>Steps until the crowd has travelled <paramref name="distance"/> along the path.</summary>
    public static void UntilDistance(this Scenario s, float distance) => Assert.True(s.Until(() => s.Crowd.distance >= distance, 60));

    public static List<Transform> Children(Transform group)
    {
        var list = new List<Transform>();
        for (int i = 0; i < group.ChildCount; i++) list.Add(group.GetChild(i));
        return list;
    }

    /// <summary>Sets every giant of the shown group to one scale, as a fixture would.</summary>
    public static void ScaleGiants(this Scenario s, Vector3 scale)
    {
        foreach (var giant in Children(s.Crowd.Group(s.Crowd.stickmanLevel))) giant.LocalScale = scale;
    }

    /// <summary>Cloud puffs alive now: root objects of the cloud template.</summary>
    public static List<SceneObject> Clouds(this Scenario s) =>
        s.World.Roots.Where(o => o.Name == "Cloud" && o.IsLive && !o.IsDestroyPending).ToList();

    public static int Vibrations(this Scenario s, long ms) => s.Vibrator.Requests.Count(r => r == ms);

    public static string State(Transform stickman) => stickman.SceneObject.GetComponent<Animator>()!.CurrentState;

    public static void AssertScale(Vector3 expected, Transform t, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, t.LocalScale) < tolerance, $"{t.SceneObject.Name}: expected scale {expected}, got {t.LocalScale}");
}
