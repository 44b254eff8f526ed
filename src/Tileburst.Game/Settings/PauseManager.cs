using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Opens and closes the pause panel, carries the sound and music switches, and leads out to "Splash".</summary>
public sealed class PauseManager : Component
{
    public SceneObject? pausePanel;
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

    public override void Start()
    {
        pausePanel?.SetShown(false);
        board = FindWithTag(Board.BoardTag)!.GetComponent<Board>()!;
        music = FindSingle<SoundManager>();
        if (soundButton is not null) soundButton.Sprite = IsOff(SoundManager.SoundKey) ? soundOffSprite : soundOnSprite;
        if (musicButton is not null) musicButton.Sprite = IsOff(SoundManager.MusicKey) ? musicOffSprite : musicOnSprite;
    }

    public override void Update()
    {
        if (pausePanel is null) return;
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
