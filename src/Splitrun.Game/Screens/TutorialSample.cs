/*
 * Animates an instruction and a hand on the shared tutorial panel until KillTutorial is called.
 * Construct has to run before ShowTutorial, since it fills in the rects and text laid out there.
 * Ending stops the animations, raises the stored count and fades the panel out, after which the
 * tutorial removes itself.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace BraskTemplate;

/// <summary>The first-run tutorial: an instruction and a pressing hand, until the player completes it once.</summary>
public sealed class TutorialSample : TutorialBase
{
    public const string SettingsKey = "tutorial-sample";
    public const string Instruction = "TAP & HOLD TO CONTROL";

    private Tween tween;

    protected override void OnCreate() => Construct(SettingsKey, 1);

    protected override void OnStart() => ShowTutorial();

    private void ShowTutorial()
    {
        textRect.AnchoredPosition = new Vector2(0, -250);
        handRect.AnchoredPosition = new Vector2(0, -500);
        handRect.Transform.EulerAngles = new Vector3(0, 0, 30);
        instructionText.Text = Instruction;

        // Loops without end; the target is what lets Deactivate find and kill it by textRect.
        textRect.Transform.TweenScale(1.1f, 2f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(textRect)
            .SetLink(textRect.SceneObject);

        var hand = handRect.Transform;
        // One cycle lasts 0.3 + 0.5 + 1.5 = 2.3 seconds, the last part a rest at scale 0.8.
        tween = World.Tweens.Sequence()
            .Append(hand.TweenScale(1.2f, 0.3f).SetEase(Ease.Linear))
            .Append(hand.TweenScale(0.8f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(1.5f)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(handRect);

        Activate();
    }

    /// <summary>Ends the tutorial; the scene binds it to the action that completes it.</summary>
    public void KillTutorial()
    {
        tween.Kill(complete: false);
        Deactivate();
    }
}
