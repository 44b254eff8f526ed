using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// A short line near the bottom of the screen about the save file: shown while saves are failing
/// (gone once one succeeds), and once per run for a few seconds when the file could not be opened.
/// It takes no pointer events, so it never hides a button.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string FailingText = "Saving failed: progress is not being kept right now.";
    public const string BlockedText = "Save file unreadable: progress is not kept this time.";

    /// <summary>How long the notice about a file that could not be opened stays up.</summary>
    public const float BlockedSeconds = 6f;

    public SceneObject? panel;
    public UiText? text;
    private double blockedUntil = double.NegativeInfinity;

    /// <summary>
    /// The notice's own objects, last in the scene so that they are drawn over the rest: a strip under
    /// the board and above the banner, where neither scene has a button.
    /// </summary>
    public static SaveNotice Author(Scene scene)
    {
        var panel = scene.CreateObject("Save Notice");
        panel.Position = new Vector3(Canvas.Width * 0.5f, 786f, 0);
        panel.Add(new UiPanel { Width = 470f, Height = 34f, Color = Color.FromRgb(0x5A1A1F, 0.92f), CornerRadius = 12f, BlocksPointer = false });
        var line = scene.CreateObject("Save Notice Text", panel);
        line.Position = panel.Position;
        var text = line.Add(new UiText { FontSize = 15f, Width = 450f, Height = 20f, Color = Color.FromRgb(0xF4F1E8) });
        panel.SetShown(false);
        return scene.CreateObject("Save Notice Keeper").Add(new SaveNotice { panel = panel, text = text });
    }

    /// <summary>What the notice shows now; null while it is hidden.</summary>
    public string? Shown => panel.IsPresent() && panel.Shown ? text?.Text : null;

    public override void Update()
    {
        var file = GameData.Retained(Engine).IsPresent() ? GameData.SaveFileOf(Engine) : null;
        string? message = null;
        if (file?.FailureReason is not null)
        {
            message = FailingText;
        }
        else if (file?.BlockedReason is not null)
        {
            if (!file.BlockedNoticeShown)
            {
                file.BlockedNoticeShown = true;
                blockedUntil = Time.Now + BlockedSeconds;
            }
            if (Time.Now < blockedUntil) message = BlockedText;
        }
        if (!panel.IsPresent()) return;
        if (message is not null && text is not null) text.Text = message;
        if (panel.Shown != (message is not null)) panel.SetShown(message is not null);
    }
}
