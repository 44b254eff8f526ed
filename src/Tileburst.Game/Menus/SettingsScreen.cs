using System.Numerics;
using Tileburst.Engine;
using static Tileburst.Game.UiFactory;

namespace Tileburst.Game;

/// <summary>
/// The settings screen, opened from the start panel and the pause panel: the two volumes, the
/// switches (full screen, reduce motion, larger text, hints), the controls list and "Reset progress"
/// behind a confirmation. Every change is stored in the preferences at once.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>Shortest time between two sound samples while the sound slider moves.</summary>
    public const double SampleInterval = 0.12;

    public SceneObject? controlsPanel;
    public SceneObject? resetPanel;
    public UiText? controlsText;

    /// <summary>What follows a reset, besides the fresh record (the game scene goes back to the menu).</summary>
    public Action? afterReset;

    private SoundManager? sound;
    private double nextSample;

    public override void Start() => sound = FindSingle<SoundManager>();

    public void Open() => Owner.SetShown(true);

    public void Close()
    {
        controlsPanel?.SetShown(false);
        resetPanel?.SetShown(false);
        Owner.SetShown(false);
    }

    public void OpenControls()
    {
        // Wrapped as it opens, so that the lines fit at the text size chosen now.
        if (controlsText is not null) controlsText.Text = ControlsList(Engine.TextScale);
        controlsPanel?.SetShown(true);
    }

    public void CloseControls() => controlsPanel?.SetShown(false);

    public void AskReset() => resetPanel?.SetShown(true);

    public void CancelReset() => resetPanel?.SetShown(false);

    public void ConfirmReset()
    {
        resetPanel?.SetShown(false);
        var data = GameData.Retained(Engine);
        if (!data.IsPresent() || !data.ResetProgress()) return;
        afterReset?.Invoke();
    }

    public void MusicVolumeChanged() => sound?.AdjustVolume();

    /// <summary>A sample of the new sound volume, not more often than <see cref="SampleInterval"/>.</summary>
    public void SoundVolumeChanged()
    {
        if (sound is null || Time.Now < nextSample) return;
        nextSample = Time.Now + SampleInterval;
        sound.PlayNoise(sound.buttonNoise);
    }

    public void SetLargerText(bool on)
    {
        Preferences.SetInt(GameSettings.LargerTextKey, on ? 1 : 0);
        Engine.TextScale = on ? GameSettings.LargerTextScale : 1f;
    }

    /// <summary>The controls for mouse, keyboard and gamepad, wrapped to the panel at a text scale.</summary>
    public static string ControlsList(float textScale)
    {
        // About 10.6 canvas pixels a character at size 19 keeps a line inside the 420-pixel column.
        var chars = (int)(39f / textScale);
        var sections = new (string Title, string[] Lines)[]
        {
            ("Mouse", ["Drag a piece onto a neighbour to swap them, or click one and then the other."]),
            ("Keyboard", [
                "Arrows move the cursor; Space or Enter picks up the piece, then an arrow swaps it.",
                "Tab steps through the buttons, Enter presses; Escape pauses, resumes or goes back.",
                "F11 or Alt+Enter: full screen.",
            ]),
            ("Gamepad", [
                "Left stick or d-pad moves the cursor and the focus.",
                "A picks up and swaps; B cancels or goes back; Start pauses and resumes.",
            ]),
        };
        var text = new System.Text.StringBuilder();
        foreach (var (title, lines) in sections)
        {
            if (text.Length > 0) text.Append("\n\n");
            text.Append(title.ToUpperInvariant());
            foreach (var line in lines) text.Append('\n').Append(Wrap(line, chars));
        }
        return text.ToString();
    }

    private static readonly Color Dimmer = new(0.02f, 0.03f, 0.08f, 0.86f);
    private const float CentreX = Canvas.Width * 0.5f;
    private const float LabelLeft = 60f;
    private const float LabelWidth = 190f;
    private const float SwitchX = 420f;
    private const float RowLabelSize = 24f;

    /// <summary>
    /// Puts the (hidden) settings screen in the scene, over what is there. Call late, so that it lies
    /// over the panels that open it.
    /// </summary>
    public static SettingsScreen Author(Scene scene, Action? afterReset = null)
    {
        var panel = Panel(scene, null, "Settings Panel", CentreX, 432, Canvas.Width, Canvas.Height, Dimmer, 0);
        Panel(scene, panel, "Settings Box", CentreX, 412, 480, 744, PanelColor, 30);
        var screen = panel.Add(new SettingsScreen { afterReset = afterReset });
        Text(scene, panel, "Settings Title", CentreX, 86, "Settings", 46, Accent, 400);

        var rows = new Rows(scene, panel, 162f);
        rows.Slider("Music", GameSettings.MusicVolumeKey, screen.MusicVolumeChanged);
        rows.Slider("Sound", GameSettings.SoundVolumeKey, screen.SoundVolumeChanged);
        rows.Gap(10f);
        rows.Switch("Full screen", () => scene.Engine.FullScreen?.IsFullScreen ?? false, on => scene.Engine.FullScreen?.SetFullScreen(on), () => scene.Engine.FullScreen is not null);
        rows.Switch("Reduce motion", GameSettings.ReduceMotionKey, fallback: false);
        rows.Switch("Larger text", () => GameSettings.LargerText(scene.Engine.Preferences), screen.SetLargerText);
        rows.Switch("Show hints", GameSettings.ShowHintsKey, fallback: true);
        rows.Switch("Pause when away", PauseManager.PauseOutOfSightKey, fallback: true);

        Button(scene, panel, "Controls Button", CentreX, 604, 300, 52, "Controls", screen.OpenControls);
        Button(scene, panel, "Reset Progress Button", CentreX, 666, 300, 52, "Reset progress", screen.AskReset, StopColor);
        Button(scene, panel, "Settings Close", CentreX, 742, 220, 58, "Close", screen.Close, GoColor).Owner.Add(new EscapeButton());

        screen.controlsPanel = AuthorControls(scene, panel, screen);
        screen.resetPanel = AuthorResetConfirm(scene, panel, screen);
        panel.SetShown(false);
        return screen;
    }

    private static SceneObject AuthorControls(Scene scene, SceneObject parent, SettingsScreen screen)
    {
        var panel = Panel(scene, parent, "Controls Panel", CentreX, 432, Canvas.Width, Canvas.Height, Dimmer, 0);
        Panel(scene, panel, "Controls Box", CentreX, 412, 480, 744, PanelColor, 30);
        Text(scene, panel, "Controls Title", CentreX, 86, "Controls", 46, Accent, 400);
        var text = Text(scene, panel, "Controls List", CentreX, 390, "", 19, TextColor, 420, TextAlignment.Left);
        text.Height = 520f;
        screen.controlsText = text;
        Button(scene, panel, "Controls Close", CentreX, 742, 220, 58, "Close", screen.CloseControls).Owner.Add(new EscapeButton());
        panel.SetShown(false);
        return panel;
    }

    private static SceneObject AuthorResetConfirm(Scene scene, SceneObject parent, SettingsScreen screen)
    {
        var panel = Panel(scene, parent, "Reset Panel", CentreX, 432, Canvas.Width, Canvas.Height, Dimmer, 0);
        Panel(scene, panel, "Reset Box", CentreX, 432, 420, 400, PanelColor, 30);
        Text(scene, panel, "Reset Title", CentreX, 290, "Reset progress?", 38, Accent, 380);
        var line = Text(scene, panel, "Reset Line", CentreX, 374, Wrap("Every level but the first locks again and the stars and best scores start over. The old save is kept as player.dat.bak.", 36), 18, MutedText, 360);
        line.Height = 90f;
        Button(scene, panel, "Reset Confirm", CentreX, 478, 250, 64, "Reset", screen.ConfirmReset, StopColor);
        Button(scene, panel, "Reset Cancel", CentreX, 556, 250, 56, "Cancel", screen.CancelReset, PanelEdge).Owner.Add(new EscapeButton()).Owner.Add(new DefaultFocus());
        panel.SetShown(false);
        return panel;
    }

    /// <summary>Lays the screen's rows out downwards: a label on the left, its control on the right. One line a row.</summary>
    private sealed class Rows(Scene scene, SceneObject panel, float top)
    {
        private const float SliderStep = 62f;
        private const float SwitchStep = 58f;
        private float y = top;

        public void Gap(float pixels) => y += pixels;

        public void Slider(string label, string key, Action changed)
        {
            Label(label);
            SettingSlider.Author(scene, panel, label + " Slider", 314f, y, 150f, key, changed);
            y += SliderStep;
        }

        /// <summary>A switch of a stored on/off preference.</summary>
        public void Switch(string label, string key, bool fallback) =>
            Switch(label, () => GameSettings.IsOn(scene.Engine.Preferences, key, fallback, scene.Engine.Log), on => scene.Engine.Preferences.SetInt(key, on ? 1 : 0));

        public void Switch(string label, Func<bool> isOn, Action<bool> turn, Func<bool>? offered = null)
        {
            Label(label);
            SettingSwitch.Author(scene, panel, label + " Switch", SwitchX, y, isOn, turn, offered);
            y += SwitchStep;
        }

        private void Label(string text) =>
            Text(scene, panel, text + " Label", LabelLeft + LabelWidth * 0.5f, y, text, RowLabelSize, TextColor, LabelWidth, TextAlignment.Left);
    }
}

/// <summary>
/// An on/off switch: a button that reads "On" or "Off" and flips its setting when pressed. A switch
/// that is not offered (full screen without a window) shows dimmed and takes no press.
/// </summary>
public sealed class SettingSwitch : Component
{
    public Func<bool> isOn = static () => false;
    public Action<bool> turn = static _ => { };
    public Func<bool>? offered;
    public UiButton? button;

    private bool? shownOn;

    public static SettingSwitch Author(Scene scene, SceneObject parent, string name, float x, float y, Func<bool> isOn, Action<bool> turn, Func<bool>? offered)
    {
        var switchButton = Button(scene, parent, name, x, y, 120, 48, "Off", null, PanelEdge);
        var control = switchButton.Owner.Add(new SettingSwitch { isOn = isOn, turn = turn, offered = offered, button = switchButton });
        switchButton.OnClick = control.Flip;
        return control;
    }

    public bool On => isOn();

    public void Flip()
    {
        turn(!isOn());
        Show();
    }

    public override void OnEnable() => Show();

    // The full-screen switch also follows F11, so the label is checked while the screen shows.
    public override void Update() => Show();

    private void Show()
    {
        if (button is null) return;
        var available = offered?.Invoke() ?? true;
        button.Enabled = available;
        var on = available && isOn();
        if (shownOn == on) return;
        shownOn = on;
        button.Label = on ? "On" : "Off";
        button.Color = on ? GoColor : PanelEdge;
    }
}

/// <summary>
/// A volume slider from 0 to 100 %: press or drag along it, or step it by ten with Left and Right
/// when it has the keyboard's focus. Every change is stored at once.
/// </summary>
public sealed class SettingSlider : Component, IStepAnswer
{
    public const int KeyStep = 10;

    public string key = "";
    public Action? changed;
    public float trackWidth = 170f;
    public UiPanel? fill;
    public SceneObject? knob;
    public UiText? valueText;

    private bool dragging;

    public int Value => GameSettings.Read(Preferences, key, GameSettings.MaxVolume, GameSettings.MaxVolume, Engine.Log);

    public static SettingSlider Author(Scene scene, SceneObject parent, string name, float x, float y, float width, string key, Action? changed)
    {
        // The press area is taller than the bar, so the thumb is easy to catch.
        var area = Button(scene, parent, name, x, y, width + 24f, 48f, "", null, Color.Clear);
        var obj = area.Owner;
        var track = Panel(scene, obj, "Track", x, y, width, 10, PanelEdge, 5);
        track.GetComponent<UiPanel>()!.BlocksPointer = false;
        var fillObject = Panel(scene, obj, "Fill", x, y, width, 10, ButtonColor, 5);
        var fillPanel = fillObject.GetComponent<UiPanel>()!;
        fillPanel.BlocksPointer = false;
        var knob = Panel(scene, obj, "Knob", x, y, 28, 28, TextColor, 14);
        knob.GetComponent<UiPanel>()!.BlocksPointer = false;
        var value = Text(scene, obj, "Value", x + width * 0.5f + 68f, y, "", 22, MutedText, 70, TextAlignment.Right);
        var slider = obj.Add(new SettingSlider { key = key, changed = changed, trackWidth = width, fill = fillPanel, knob = knob, valueText = value });
        return slider;
    }

    public override void OnEnable() => Show(Value);

    public override void OnPointerDown()
    {
        dragging = true;
        SetFromPointer();
    }

    public override void Update()
    {
        if (!dragging) return;
        if (!Input.GetButton(0))
        {
            dragging = false;
            return;
        }
        SetFromPointer();
    }

    public void Step(int direction) => Set(Value + direction * KeyStep);

    /// <summary>Stores a value (clamped to 0..100) and shows it; the change is told only when it is one.</summary>
    public void Set(int value)
    {
        value = Math.Clamp(value, 0, GameSettings.MaxVolume);
        var before = Value;
        Show(value);
        if (value == before && Preferences.HasKey(key)) return;
        Preferences.SetInt(key, value);
        changed?.Invoke();
    }

    private void SetFromPointer()
    {
        var left = Owner.Position.X - trackWidth * 0.5f;
        var share = Math.Clamp((Input.CanvasPosition.X - left) / trackWidth, 0f, 1f);
        Set((int)MathF.Round(share * GameSettings.MaxVolume));
    }

    private void Show(int value)
    {
        var share = value / (float)GameSettings.MaxVolume;
        var left = Owner.Position.X - trackWidth * 0.5f;
        var y = Owner.Position.Y;
        if (fill is not null)
        {
            fill.Width = Math.Max(10f, trackWidth * share);
            fill.Owner.Position = new Vector3(left + fill.Width * 0.5f, y, 0);
            fill.Enabled = value > 0;
        }
        if (knob is not null) knob.Position = new Vector3(left + trackWidth * share, y, 0);
        if (valueText is not null) valueText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
