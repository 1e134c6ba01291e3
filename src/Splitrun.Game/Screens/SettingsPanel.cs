/*
 * Runs a drop-down of two option buttons that start collapsed on the settings button, at zero
 * scale and with transparent pictures. OnStart has to read their laid-out places before collapsing
 * them, because opening moves them back there. A press on the settings button flips isOpen and
 * builds a sequence whose callbacks start the move, scale and fade tweens of each option button.
 * The option presses change a switch through DataManager and then refresh the picture from it.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;
using Splitrun.Engine.UI;

namespace BraskTemplate;

/// <summary>
/// The settings drop-down: the settings button spins its icon and lets the sound and vibration buttons
/// spring out of it to their places, or pulls them back in; each option toggles a stored switch.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const float Duration = 0.3f;

    public UiRect settingsIcon = null!;
    public UiRect settingsButton = null!;
    public UiRect soundButton = null!;
    public UiRect vibrationButton = null!;
    public UiImage soundImg = null!;
    public UiImage vibrationImg = null!;
    public SettingsSprite soundSprites;
    public SettingsSprite vibrationSprites;

    private Vector2 soundStartPos;
    private Vector2 vibrationStartPos;
    private bool isOpen;
    /// <summary>
    /// Holds only the sequence of callbacks; the move, scale and fade tweens those callbacks start
    /// are not kept here.
    /// </summary>
    private Tween activeTween;

    public bool IsOpen => isOpen;

    protected override void OnStart()
    {
        soundStartPos = soundButton.AnchoredPosition;
        vibrationStartPos = vibrationButton.AnchoredPosition;
        soundButton.Transform.LocalScale = Vector3.Zero;
        vibrationButton.Transform.LocalScale = Vector3.Zero;
        soundButton.AnchoredPosition = settingsButton.AnchoredPosition;
        vibrationButton.AnchoredPosition = settingsButton.AnchoredPosition;

        var data = DataManager.instance!;
        soundImg.Sprite = data.sound ? soundSprites.on : soundSprites.off;
        vibrationImg.Sprite = data.vibration ? vibrationSprites.on : vibrationSprites.off;

        // Both take the sound picture's tint, fully transparent.
        var tint = soundImg.Color.WithAlpha(0);
        soundImg.Color = tint;
        vibrationImg.Color = tint;
    }

    /// <summary>
    /// The flag flips as soon as the animation is started, not when it ends, so a press halfway
    /// through an opening starts the closing.
    /// </summary>
    public void OnPressSettingsButton()
    {
        if (isOpen) DisappearSettings(Duration);
        else AppearSettings(Duration);
        isOpen = !isOpen;
    }

    /// <summary>
    /// Leaves isOpen alone, as DisappearSettings does: only OnPressSettingsButton changes the flag,
    /// so a direct call does not show in IsOpen.
    /// </summary>
    public void AppearSettings(float duration)
    {
        Spin(-360, duration);
        // Callbacks of an earlier open or close that have not run yet run now, so their tweens exist.
        activeTween.Kill(complete: true);
        activeTween = World.Tweens.Sequence()
            .AppendCallback(() => Open(soundButton, soundStartPos, soundImg, duration))
            .AppendCallback(() => Open(vibrationButton, vibrationStartPos, vibrationImg, duration))
            .SetTarget(this);
    }

    public void DisappearSettings(float duration)
    {
        Spin(360, duration);
        activeTween.Kill(complete: true);
        activeTween = World.Tweens.Sequence()
            .AppendCallback(() => Close(soundButton, soundImg, duration))
            .AppendCallback(() => Close(vibrationButton, vibrationImg, duration))
            .SetTarget(this);
    }

    public void OnPressSoundButton()
    {
        var data = DataManager.instance!;
        // Set before the reads below: the picture and the mute both follow data.sound, so a stored
        // false shows the off picture and passes mute as true.
        data.SetSound(!data.sound);
        soundImg.Sprite = data.sound ? soundSprites.on : soundSprites.off;
        SoundManager.instance!.AllSound(mute: !data.sound);
    }

    public void OnPressVibrationButton()
    {
        var data = DataManager.instance!;
        data.SetVibration(!data.vibration);
        vibrationImg.Sprite = data.vibration ? vibrationSprites.on : vibrationSprites.off;
    }

    private void Spin(float z, float duration) =>
        settingsIcon.Transform.TweenRotate(new Vector3(0, 0, z), duration, RotateMode.FastBeyond360).SetLink(settingsIcon.SceneObject);

    /// <summary>
    /// Move and scale take half the time and the fade all of it: with 0.3 seconds the button
    /// arrives after 0.15 while its picture is still fading in. OutBack overshoots full size before
    /// settling.
    /// </summary>
    private void Open(UiRect button, Vector2 place, UiImage img, float duration)
    {
        Move(button, place, duration * 0.5f);
        button.Transform.TweenScale(1f, duration * 0.5f).SetEase(Ease.OutBack).SetLink(button.SceneObject);
        Fade(img, 1f, duration);
    }

    private void Close(UiRect button, UiImage img, float duration)
    {
        // The target comes from the button's own height, not from settingsButton: a height of 100
        // gives (0, -50).
        Move(button, new Vector2(0, -0.5f * button.Height), duration * 0.5f);
        button.Transform.TweenScale(0f, duration * 0.5f).SetEase(Ease.InBack).SetLink(button.SceneObject);
        Fade(img, 0f, duration);
    }

    private void Move(UiRect rect, Vector2 to, float duration) =>
        rect.TweenAnchorPos(to, duration)
            .SetSnapping(false)
            .SetLink(rect.SceneObject);

    private void Fade(UiImage img, float to, float duration) =>
        img.TweenFade(to, duration)
            .SetLink(img.SceneObject);
}
