using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Opens and closes the pause panel, carries the sound and music switches, and leads out to "Splash".
/// A window that goes out of sight presses the pause button for the player, if it can be pressed.
/// </summary>
public sealed class PauseManager : Component
{
    /// <summary>The preference: 1 (or none) pauses a level in play when the window is out of sight, 0 lets it run on.</summary>
    public const string PauseOutOfSightKey = "Pause Out Of Sight";

    public SceneObject? pausePanel;
    public SceneObject? pauseButton;
    private Board board = null!;
    public bool paused;
    public UiImage? soundButton;
    public UiImage? musicButton;
    public Sprite? musicOnSprite;
    public Sprite? musicOffSprite;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;
    private SoundManager? music;
    public SettingsScreen? settings;

    // The window went out of sight while the pause button was covered (the level panel still sliding
    // out): it is pressed once it can be, unless the player is back first.
    private bool pauseWhenPossible;

    public override void Start()
    {
        pausePanel?.SetShown(false);
        board = FindWithTag(Board.BoardTag)!.GetComponent<Board>()!;
        music = FindSingle<SoundManager>();
        if (soundButton is not null) soundButton.Sprite = IsOff(SoundManager.SoundKey) ? soundOffSprite : soundOnSprite;
        if (musicButton is not null) musicButton.Sprite = IsOff(SoundManager.MusicKey) ? musicOffSprite : musicOnSprite;
    }

    public override void OnEnable() => Engine.Window.SightChanged += OnSightChanged;

    public override void OnDisable() => Engine.Window.SightChanged -= OnSightChanged;

    // Read at each loss of sight, so that a change of the preference holds from the next one.
    private void OnSightChanged(bool inSight) => pauseWhenPossible = !inSight && GameSettings.IsOn(Preferences, PauseOutOfSightKey, fallback: true, Engine.Log);

    public override void Update()
    {
        if (pausePanel is null) return;
        // Only a pause the button could make: never under the level panel, an end panel or an ad,
        // and a pause already on stays as it is. Coming back leaves it to the player to resume.
        if (pauseWhenPossible && !paused && PauseButtonInReach()) paused = true;
        if (paused) pauseWhenPossible = false;
        if (paused && !pausePanel.Shown)
        {
            pausePanel.SetShown(true);
            board.HoldPause();
        }
        if (!paused && pausePanel.Shown)
        {
            // Resuming gives back the state that was due: move at rest, wait while a swap or cascade
            // is still under way (its end hands the board back), pause before play has started.
            pausePanel.SetShown(false);
            board.ReleasePause();
        }
    }

    public void PauseGame() => paused = !paused;

    private bool PauseButtonInReach()
    {
        if (pauseButton is null || !pauseButton.Shown) return false;
        var look = Animator.LookOf(pauseButton);
        var centre = new Vector2(pauseButton.Position.X + look.Offset.X, pauseButton.Position.Y + look.Offset.Y);
        return Engine.HitTest(centre, Vector2.Zero) == pauseButton;
    }

    public void SoundButton() => Flip(SoundManager.SoundKey, soundButton, soundOnSprite, soundOffSprite);

    public void MusicButton()
    {
        Flip(SoundManager.MusicKey, musicButton, musicOnSprite, musicOffSprite);
        music?.AdjustVolume();
    }

    public void OpenSettings() => settings?.Open();

    public void ExitGame() => Engine.LoadScene(TileburstGame.MenuSceneName);

    private bool IsOff(string key) => Preferences.HasKey(key) && Preferences.GetInt(key) == 0;

    private void Flip(string key, UiImage? image, Sprite? on, Sprite? off)
    {
        var turnOn = IsOff(key);
        if (image is not null) image.Sprite = turnOn ? on : off;
        Preferences.SetInt(key, turnOn ? 1 : 0);
    }
}
