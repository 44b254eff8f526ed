using System.Globalization;
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// A locked level's button ignores presses; this answers them: the button shakes and a line says
/// which level to win first.
/// </summary>
public sealed class LockedLevelAnswer : Component, IPressAnswer
{
    public LevelButton? levelButton;

    /// <summary>The level panel's shared line for the answer.</summary>
    public LockedLevelNotice? notice;

    private const float ShakeSeconds = 0.4f;
    private const float ShakePixels = 9f;

    private Routine? shake;
    private Vector3 home;

    public static string MessageFor(int level) =>
        "Win level " + (level - 1).ToString(CultureInfo.InvariantCulture) + " to unlock";

    public bool IsShaking => shake is { IsFinished: false };

    public override void OnPointerUp() => Answer();

    /// <summary>Shakes and explains, when the level is locked; an unlocked button does nothing here.</summary>
    public void Answer()
    {
        if (levelButton is null || levelButton.isActive) return;
        notice?.Show(MessageFor(levelButton.level));
        if (!IsShaking)
        {
            home = Owner.LocalPosition;
            shake = StartRoutine(ShakeCo());
        }
    }

    private IEnumerator<object?> ShakeCo()
    {
        var start = Time.Now;
        while (Time.Now - start < ShakeSeconds)
        {
            var t = (float)(Time.Now - start);
            var fade = 1f - t / ShakeSeconds;
            Owner.LocalPosition = home + new Vector3(MathF.Sin(t * 48f) * ShakePixels * fade, 0f, 0f);
            yield return null;
        }
        Owner.LocalPosition = home;
    }

    public override void OnDisable()
    {
        if (!IsShaking) return;
        shake!.Stop();
        Owner.LocalPosition = home;
    }
}

/// <summary>The level panel's line that answers a press on a locked level, shown for a moment.</summary>
public sealed class LockedLevelNotice : Component
{
    /// <summary>The line; hidden in the scene.</summary>
    public UiText? text;
    public float seconds = 2f;
    private double hideAt;

    public void Show(string message)
    {
        if (text is null) return;
        text.Text = message;
        text.Owner.SetShown(true);
        hideAt = Time.Now + seconds;
    }

    public override void Update()
    {
        if (text is not null && text.Owner.ShownSelf && Time.HasReached(hideAt)) text.Owner.SetShown(false);
    }
}
