using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Input;
using Splitrun.Game.Sim;

namespace BraskTemplate;

/// <summary>
/// Turns a press and drag on the play area into one swipe per press: left splits the crowd, right merges
/// it. It watches the held pointer's position every frame, so a swipe counts as soon as the drag is long
/// enough, not at release.
/// </summary>
public sealed class InputManager : Component, IPointerDownHandler, IPointerUpHandler
{
    public static InputManager? instance;

    public PointerEventData? eventData;

    public readonly GameEvent onPress = new();
    public readonly GameEvent onRelease = new();
    public readonly GameEvent slideLeft = new();
    public readonly GameEvent slideRight = new();
    public readonly GameEvent slideUp = new();
    public readonly GameEvent slideDown = new();

    public float precisionDistance = 50;

    private Vector2 startedPos;

    protected override void OnCreate()
    {
        // The press area is an invisible graphic: it is what the presses hit.
        if (GetComponent<NonDrawingGraphic>() is null) SceneObject.AddComponent<NonDrawingGraphic>();
        Singleton.TryRegister(ref instance, this, longLived: false);
    }

    public void OnPointerDown(PointerEventData _eventData)
    {
        eventData = _eventData;
        startedPos = _eventData.Position;
    }

    public void OnPointerUp(PointerEventData _eventData) => eventData = null;

    protected override void OnFrame()
    {
        if (eventData is null) return;
        float p = precisionDistance;
        var position = eventData.Position;
        float dx = position.X - startedPos.X;
        if (dx <= -p)
        {
            Swipe(slideLeft, SwipeDirection.Left, -1);
        }
        else if (dx >= p)
        {
            Swipe(slideRight, SwipeDirection.Right, +1);
        }
        else
        {
            // Screen pixels grow downwards; a drag up the screen is a positive dy.
            float dy = startedPos.Y - position.Y;
            if (dy >= p) Swipe(slideUp, SwipeDirection.Up, 0);
            else if (dy <= -p) Swipe(slideDown, SwipeDirection.Down, 0);
        }
    }

    /// <param name="formationStep">-1 splits (left), +1 merges (right), 0 leaves the formation alone.</param>
    private void Swipe(GameEvent slide, SwipeDirection direction, int formationStep)
    {
        int pointer = eventData!.PointerId;
        var crowd = PlayerController.instance;
        bool hasCrowd = crowd is not null && crowd.IsLive && crowd.World == World;
        int before = hasCrowd ? crowd!.stickmanLevel : 0;
        if (hasCrowd && !crowd!.isLav)
        {
            if (formationStep < 0 && crowd.stickmanLevel <= 4)
            {
                crowd.stickmanLevel++;
                crowd.LevelDown();
            }
            else if (formationStep > 0 && crowd.stickmanLevel >= 1)
            {
                crowd.stickmanLevel--;
                crowd.LevelUp();
            }
        }

        slide.Invoke();
        if (World.Services.Recorder is { } recorder) recorder.Add(new SwipeEvent(recorder.Clock(), direction, before, hasCrowd ? crowd!.stickmanLevel : 0, pointer));
        // One swipe per press: the next one needs a new press.
        eventData = null;
    }
}
