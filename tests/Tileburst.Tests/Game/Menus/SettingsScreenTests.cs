/*
 * Drives the settings screen through the menu with clicks, drags and keys, then checks the
 * controls, the stored preferences and what they affect, such as music volume and text size. Tests
 * of persistence start a second menu on the same data folder after the first is disposed, so the
 * value has to come from disk. Most input is followed by a frame before the result is read. The
 * tests reach controls by object name, built from a label plus "Switch" or "Slider", so renaming a
 * control breaks them.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Menus;

public class SettingsScreenTests
{
    private static void Open(MenuHarness menu)
    {
        menu.Host.Frame();
        menu.Host.Click(menu.Find("Settings Button"));
        // Stops a test at once if the panel did not open, before a later lookup fails for a less
        // obvious reason.
        Assert.True(menu.Find("Settings Panel").Shown);
    }

    private static UiButton SwitchOf(MenuHarness menu, string label) => menu.Find(label + " Switch").GetComponent<UiButton>()!;

    private static SettingSlider SliderOf(MenuHarness menu, string label) => menu.Find(label + " Slider").GetComponent<SettingSlider>()!;

    /// <summary>
    /// Reads the volume of the music itself, not the preference, so a slider that stored its value
    /// without applying it would be caught.
    /// </summary>
    private static float MusicVolume(MenuHarness menu) => menu.Engine.FindSingle<SoundManager>()!.backgroundMusic!.Volume;

    /// <summary>
    /// The last value is what one press should store. Hints start switched on, so their press
    /// stores 0 where the others store 1.
    /// </summary>
    [Theory]
    [InlineData("Reduce motion", GameSettings.ReduceMotionKey, 1)]
    [InlineData("Larger text", GameSettings.LargerTextKey, 1)]
    [InlineData("Show hints", GameSettings.ShowHintsKey, 0)]
    public void A_switch_pressed_flips_its_label_and_is_read_back_after_a_restart(string label, string key, int stored)
    {
        using var data = new TempDirectory();
        string before;
        using (var menu = MenuHarness.Start(3, dataDirectory: data.Path))
        {
            Open(menu);
            before = SwitchOf(menu, label).Label;
            menu.Host.Click(menu.Find(label + " Switch"));
            Assert.NotEqual(before, SwitchOf(menu, label).Label);
            // The fallback of -1 is neither on nor off, so a key that was never written fails the
            // check.
            Assert.Equal(stored, menu.Engine.Preferences.GetInt(key, -1));
        }
        using var again = MenuHarness.Start(3, dataDirectory: data.Path);
        Open(again);
        Assert.NotEqual(before, SwitchOf(again, label).Label);
        Assert.Equal(stored == 1 ? "On" : "Off", SwitchOf(again, label).Label);
    }

    [Fact]
    public void The_music_slider_follows_a_drag_a_press_and_the_arrow_keys_and_the_music_plays_at_its_volume_after_a_restart()
    {
        using var data = new TempDirectory();
        using (var menu = MenuHarness.Start(3, dataDirectory: data.Path))
        {
            Open(menu);
            var slider = SliderOf(menu, "Music");
            var centre = new Vector2(slider.Owner.Position.X, slider.Owner.Position.Y);
            // The position is the middle of the track, so half its width back is the left end,
            // where the value is 0.
            var left = centre.X - slider.trackWidth / 2;

            // A press a quarter of the way along, then a drag to the far left and past it.
            menu.Host.PressCanvas(new Vector2(left + slider.trackWidth / 4, centre.Y));
            // A quarter of the track on a scale of 0 to 100 gives 25, which the music plays as
            // 0.25.
            Assert.Equal(25, slider.Value);
            Assert.Equal(0.25f, MusicVolume(menu), 3);
            menu.Engine.Input.SetCanvasPosition(new Vector2(left - 40, centre.Y));
            menu.Host.Frame();
            // The pointer is 40 pixels before the track's start; the value stops at 0 instead of
            // going negative.
            Assert.Equal(0, slider.Value);
            menu.Host.ReleaseCanvas(new Vector2(left - 40, centre.Y));
            // Released: the pointer moving on no longer moves it.
            menu.Engine.Input.SetCanvasPosition(new Vector2(left + slider.trackWidth, centre.Y));
            menu.Host.Frame();
            Assert.Equal(0, slider.Value);

            // The keyboard: Tab to the slider, Right steps it up, Down leaves it for the next control.
            menu.Host.PressKey(Key.Tab);
            while (menu.Engine.FindSingle<KeyboardControl>()!.Focused != slider.Owner) menu.Host.PressKey(Key.Tab);
            // Four steps up and one down from 0 leave three steps of 10, hence 30.
            menu.Host.PressKey(Key.Right, Key.Right, Key.Right, Key.Right, Key.Left);
            Assert.Equal(30, slider.Value);
            Assert.Equal(0.3f, MusicVolume(menu), 3);
            menu.Host.PressKey(Key.Down);
            // Down must move the focus only; the value is checked again to show that the key isn't
            // also taken as a step.
            Assert.Equal(menu.Find("Sound Slider"), menu.Engine.FindSingle<KeyboardControl>()!.Focused);
            Assert.Equal(30, slider.Value);
        }
        using var again = MenuHarness.Start(3, dataDirectory: data.Path);
        again.Host.Frame();
        // Single also requires that exactly one looping sound was played, so a second music track
        // started by mistake would fail here.
        Assert.Equal(0.3f, again.Host.Sounds.Played.Single(p => p.Loop).Volume, 3);
    }

    [Fact]
    public void The_music_switch_off_mutes_the_music_whatever_its_volume()
    {
        using var menu = MenuHarness.Start(3);
        menu.Engine.Preferences.SetInt(SoundManager.MusicKey, 0);
        menu.Engine.Preferences.SetInt(GameSettings.MusicVolumeKey, 80);
        // The menu was already up when the preferences were written, so its scene is loaded again
        // before the volume is read.
        menu.Engine.LoadScene(TileburstGame.MenuSceneName);
        menu.Host.Frame();
        Assert.Equal(0f, MusicVolume(menu));
        Open(menu);
        // Moving the slider applies a new volume, which must not bring muted music back.
        SliderOf(menu, "Music").Step(-1);
        Assert.Equal(0f, MusicVolume(menu));
    }

    [Fact]
    public void The_sound_slider_plays_a_sample_at_the_new_volume_and_not_on_every_frame_of_a_drag()
    {
        using var menu = MenuHarness.Start(3);
        Open(menu);
        var slider = SliderOf(menu, "Sound");
        var y = slider.Owner.Position.Y;
        var left = slider.Owner.Position.X - slider.trackWidth / 2;
        // Drops whatever opening the panel played, so that only the press on the slider can supply
        // the sample.
        menu.Host.Sounds.Clear();
        menu.Host.PressCanvas(new Vector2(left + slider.trackWidth / 2, y));
        // The press sounds the sample at half volume (the click noise's own 0.6 times 0.5).
        Assert.Contains(menu.Host.Sounds.Played, p => p.Clip == "button" && Math.Abs(p.Volume - 0.3f) < 1e-4f);
        menu.Host.Sounds.Clear();
        for (var i = 1; i <= 12; i++)
        {
            menu.Engine.Input.SetCanvasPosition(new Vector2(left + slider.trackWidth / 2 + i * 5, y));
            menu.Host.Frame();
        }
        var samples = menu.Host.Sounds.Played.Count(p => p.Clip == "button");
        // Twelve frames of dragging, 5 pixels each, must give at least one sample but far fewer
        // than twelve. The range leaves room for the exact spacing of the samples.
        Assert.InRange(samples, 1, 3);
        menu.Host.ReleaseCanvas(new Vector2(left + slider.trackWidth / 2 + 60, y));
    }

    [Fact]
    public void Larger_text_makes_the_small_texts_and_the_button_labels_larger_at_once_and_leaves_headings()
    {
        using var menu = MenuHarness.Start(3);
        var subtitle = menu.Find("Subtitle").GetComponent<UiText>()!;
        var play = menu.Find("Play Button").GetComponent<UiButton>()!;
        var title = menu.Find("Title").GetComponent<UiText>()!;
        // Taken before the switch is touched; the end of the test compares with these exact sizes,
        // so turning the setting off must restore them without rounding drift.
        var sizes = (subtitle.FontSize, play.FontSize, title.FontSize);
        Open(menu);
        menu.Host.Click(menu.Find("Larger text Switch"));
        Assert.Equal(sizes.Item1 * GameSettings.LargerTextScale, subtitle.FontSize, 3);
        // Button labels grow by the same factor but stop at the heading size. The next check makes
        // sure the cap still leaves room for them to grow.
        Assert.Equal(Math.Min(sizes.Item2 * GameSettings.LargerTextScale, UiTextSize.Heading), play.FontSize, 3);
        Assert.True(play.FontSize > sizes.Item2);
        Assert.Equal(sizes.Item3, title.FontSize);
        menu.Host.Click(menu.Find("Larger text Switch"));
        Assert.Equal(sizes, (subtitle.FontSize, play.FontSize, title.FontSize));
    }

    [Fact]
    public void Full_screen_is_the_hosts_switch_and_without_a_window_it_is_not_offered()
    {
        using var menu = MenuHarness.Start(3);
        Open(menu);
        // With no window attached the switch still exists in the panel but is disabled.
        Assert.False(SwitchOf(menu, "Full screen").Enabled);

        var window = new FakeWindow();
        menu.Engine.FullScreen = window;
        // A frame lets the screen pick up the window before the click, which a disabled switch
        // would not answer.
        menu.Host.Frame();
        menu.Host.Click(menu.Find("Full screen Switch"));
        Assert.True(window.IsFullScreen);
        Assert.Equal("On", SwitchOf(menu, "Full screen").Label);
        // F11 in the window: the switch shows what the window does.
        window.SetFullScreen(false);
        menu.Host.Frame();
        Assert.Equal("Off", SwitchOf(menu, "Full screen").Label);
    }

    [Fact]
    public void Escape_closes_the_controls_list_then_the_settings_and_the_list_names_every_way_to_play()
    {
        using var menu = MenuHarness.Start(3);
        Open(menu);
        menu.Host.Click(menu.Find("Controls Button"));
        var list = menu.Find("Controls List").GetComponent<UiText>()!.Text;
        foreach (var word in new[] { "MOUSE", "KEYBOARD", "GAMEPAD", "Drag", "Escape", "d-pad", "Start pauses" }) Assert.Contains(word, list);
        // Each press closes only the topmost panel, so it takes two to get back to the start
        // panel.
        menu.Host.PressKey(Key.Escape);
        Assert.False(menu.Find("Controls Panel").Shown);
        Assert.True(menu.Find("Settings Panel").Shown);
        menu.Host.PressKey(Key.Escape);
        Assert.False(menu.Find("Settings Panel").Shown);
        Assert.True(menu.Find("Start Panel").Shown);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(GameSettings.LargerTextScale)]
    public void Every_line_of_the_controls_list_fits_its_panel(float scale)
    {
        // The font is about 0.56 of its size wide a character: at size 19 a line of 420 pixels holds 39.
        var chars = 420f / (0.56f * 19f * scale);
        // At scale 1 the limit is 420 / (0.56 * 19), about 39.5, so a line of 39 characters passes
        // and one of 40 fails. A larger scale lowers the limit, and the list is built for that
        // same scale. The failing line itself is the message.
        Assert.All(SettingsScreen.ControlsList(scale).Split('\n'), line => Assert.True(line.Length <= chars, line));
    }

    [Fact]
    public void Reset_progress_asks_first_then_keeps_the_old_file_as_bak_and_starts_a_fresh_record()
    {
        using var menu = MenuHarness.Start(9, MenuHarness.SaveWith(1, 2, 3));
        var save = Path.Combine(menu.Host.DataDirectory, "player.dat");
        // The bytes before any reset serve twice: the file must still equal them after Cancel, and
        // the .bak must equal them after the confirmation.
        var old = File.ReadAllBytes(save);
        Open(menu);
        menu.Host.Click(menu.Find("Reset Progress Button"));
        Assert.True(menu.Find("Reset Panel").Shown);
        // Cancel leaves everything as it was.
        menu.Host.PressKey(Key.Escape);
        Assert.False(menu.Find("Reset Panel").Shown);
        Assert.Equal(old, File.ReadAllBytes(save));

        menu.Host.Click(menu.Find("Reset Progress Button"));
        menu.Host.Click(menu.Find("Reset Confirm"));
        menu.Host.Frame();
        Assert.Equal(old, File.ReadAllBytes(save + ".bak"));
        var fresh = GameData.Retained(menu.Engine)!.saveData;
        // In a fresh record only the first level is open.
        Assert.Equal([true, false, false, false], fresh.isActive.Take(4));
        // The old file was moved away, so a file at this path shows that the fresh record has
        // already been written.
        Assert.True(File.Exists(save));
        // The menu opened again on the fresh record: level 2 is locked.
        menu.OpenLevelPanel();
        menu.Host.Frame();
        Assert.False(menu.ButtonObject(2).GetComponent<UiButton>()!.Enabled);

        // A second reset keeps the first .bak and takes the next free name.
        var second = File.ReadAllBytes(save);
        // With .bak taken, the next name is .bak.1. The call returns the full path of the moved
        // file, hence GetFullPath on the expected side.
        Assert.Equal(Path.GetFullPath(save) + ".bak.1", GameData.SaveFileOf(menu.Engine).MoveAsideForReset());
        Assert.Equal(old, File.ReadAllBytes(save + ".bak"));
        Assert.Equal(second, File.ReadAllBytes(save + ".bak.1"));
    }

    [Fact]
    public void Damaged_and_unknown_values_fall_back_to_their_defaults_with_one_warning_each_and_the_rest_holds()
    {
        using var data = new TempDirectory();
        // Each kind of bad value appears: a number out of range (250), text, a whole number that
        // is neither 0 nor 1 (7), and a fraction (0.5). "Reduce Motion" is the one good value and
        // must survive its neighbours.
        File.WriteAllText(Path.Combine(data.Path, "preferences.json"),
            """{ "Music Volume": 250, "Sound Volume": "loud", "Larger Text": 7, "Reduce Motion": 1, "Show Hints": 0.5 }""");
        using var menu = MenuHarness.Start(3, dataDirectory: data.Path);
        menu.Host.Frames(3);
        var prefs = menu.Engine.Preferences;
        Assert.Equal(1f, GameSettings.MusicVolume(prefs));
        Assert.Equal(1f, GameSettings.SoundVolume(prefs));
        // The defaults differ by setting: volumes fall back to full, larger text to off and hints
        // to on.
        Assert.False(GameSettings.LargerText(prefs));
        Assert.True(GameSettings.ShowHints(prefs));
        Assert.True(GameSettings.ReduceMotion(prefs));
        Assert.Equal(1f, MusicVolume(menu));
        var warnings = menu.Engine.Log.Warnings;
        Assert.Single(warnings, w => w.Contains("\"Music Volume\"", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("\"Larger Text\"", StringComparison.Ordinal));
        // The two that are not whole numbers are named together in one line.
        Assert.Single(warnings, w => w.Contains("\"Sound Volume\"", StringComparison.Ordinal) && w.Contains("\"Show Hints\"", StringComparison.Ordinal));
        // Two warnings for the whole numbers out of range plus one shared line make three. The
        // values have been read several times by now, so the total also shows that repeated reads
        // don't warn again.
        Assert.Equal(3, warnings.Count);
    }

    /// <summary>
    /// Stands in for the window by remembering the last state set. The test calls it directly to
    /// imitate a change made outside the settings screen.
    /// </summary>
    private sealed class FakeWindow : IFullScreenSwitch
    {
        public bool IsFullScreen { get; private set; }

        public void SetFullScreen(bool on) => IsFullScreen = on;
    }
}
