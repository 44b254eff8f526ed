using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Plays the background music and the noises of play under the stored switches. The destroy noises
/// of one pass (all drawn in one frame) are gathered and sound together in the next frame as one
/// layered sound: each noise drawn plays once, at a share of the volume that grows only a little with
/// the number of pieces, and a little higher for each further pass of a cascade. The volume settings
/// scale everything it plays; the on/off switches still mute whatever the volumes say.
/// </summary>
public sealed class SoundManager : Component
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";

    /// <summary>The music fades down over this long when the window goes out of sight, and back up on return.</summary>
    public const float SightFadeSeconds = 0.5f;

    /// <summary>A pass's layered sound is at most this much louder than one noise.</summary>
    public const float MaxPassGain = 1.3f;

    /// <summary>Each pass of a cascade after the player's own sounds this many semitones higher than the last...</summary>
    public const int SemitonesPerPass = 2;

    /// <summary>...up to an octave above the first.</summary>
    public const int MaxPassSemitones = 12;

    public AudioSource[] destroyNoise = [];
    public AudioSource? backgroundMusic;

    public AudioSource? swapNoise;
    public AudioSource? swapBackNoise;
    public AudioSource? refusedNoise;
    public AudioSource? bombMadeNoise;
    public AudioSource? rowBombNoise;
    public AudioSource? columnBombNoise;
    public AudioSource? colorBombNoise;
    public AudioSource? adjacentBombNoise;
    public AudioSource? starNoise;
    public AudioSource? winNoise;
    public AudioSource? loseNoise;
    public AudioSource? buttonNoise;

    private int[] pendingDestroys = [];
    private int pendingTotal;
    private int pendingPass = 1;
    private Board? board;

    // 1 while the window is in sight, 0 once the fade out of sight is done; the music plays at the
    // switch's volume times this.
    private float sightLevel = 1f;

    /// <summary>Whether noises may play: "Sound" missing or exactly 1.</summary>
    public bool SoundOn => !Preferences.HasKey(SoundKey) || Preferences.GetInt(SoundKey) == 1;

    public override void Start()
    {
        board = FindSingle<Board>();
        // A scene opened out of sight starts its music silent, to fade in on return.
        sightLevel = Engine.Window.InSight ? 1f : 0f;
        if (backgroundMusic is null) return;
        // The volume first, so that the music starts at it.
        AdjustVolume();
        backgroundMusic.Play();
    }

    public override void Update()
    {
        if (pendingTotal > 0) PlayPass();
        FadeWithSight();
    }

    /// <summary>Puts the music at its stored volume, or silent while the music switch is off.</summary>
    public void AdjustVolume()
    {
        if (backgroundMusic is null) return;
        backgroundMusic.Volume = MusicVolume;
    }

    // The volume setting, or silent while the switch is off, faded by the window's sight.
    private float MusicVolume =>
        (Preferences.HasKey(MusicKey) && Preferences.GetInt(MusicKey) == 0 ? 0f : GameSettings.MusicVolume(Preferences, Engine.Log)) * sightLevel;

    private void FadeWithSight()
    {
        var target = Engine.Window.InSight ? 1f : 0f;
        if (sightLevel == target) return;
        var step = Time.DeltaTime / SightFadeSeconds;
        sightLevel = target > sightLevel ? Math.Min(target, sightLevel + step) : Math.Max(target, sightLevel - step);
        if (backgroundMusic is not null) backgroundMusic.Volume = MusicVolume;
    }

    /// <summary>Draws one destroy noise, as every destroyed piece does, and adds it to this pass's layered sound.</summary>
    public void PlayRandomDestroyNoise()
    {
        if (destroyNoise.Length == 0) return;
        // Drawn whether or not it will sound: the board draws from the same numbers, so the sound
        // switch must not change the pieces that fall in next.
        var index = Random.Range(0, destroyNoise.Length);
        if (!SoundOn) return;
        if (pendingDestroys.Length != destroyNoise.Length) pendingDestroys = new int[destroyNoise.Length];
        pendingDestroys[index]++;
        pendingTotal++;
        // Read as the piece goes: the pass number is that of the destroy step drawing the noise.
        if (board is not null) pendingPass = Math.Max(pendingPass, board.StreakValue);
    }

    /// <summary>Plays a noise of play, if sound is on.</summary>
    public void PlayNoise(AudioSource? noise)
    {
        if (noise is null || !SoundOn) return;
        PlayAt(noise, 1f, noise.Pitch);
    }

    /// <summary>Plays a source at a share of its own volume and the sound volume, then puts its volume and pitch back.</summary>
    private void PlayAt(AudioSource source, float share, float pitch)
    {
        var volume = source.Volume;
        var ownPitch = source.Pitch;
        source.Volume = volume * share * GameSettings.SoundVolume(Preferences, Engine.Log);
        source.Pitch = pitch;
        source.Play();
        source.Volume = volume;
        source.Pitch = ownPitch;
    }

    /// <summary>
    /// The loudness of n pieces' noises together, against one noise: 1 for one piece, a little more
    /// for each doubling, never above <see cref="MaxPassGain"/>.
    /// </summary>
    public static float PassGain(int pieces) => pieces <= 1 ? 1f : Math.Min(MaxPassGain, 1f + 0.12f * MathF.Log2(pieces));

    /// <summary>The playback rate of a cascade's pass: 1 for the first, then a step up per pass, capped.</summary>
    public static float PassPitch(int pass)
    {
        var semitones = Math.Clamp((pass - 1) * SemitonesPerPass, 0, MaxPassSemitones);
        return MathF.Pow(2f, semitones / 12f);
    }

    private void PlayPass()
    {
        var layers = 0;
        for (var i = 0; i < pendingDestroys.Length; i++)
        {
            if (pendingDestroys[i] > 0) layers++;
        }
        // Layers that do not line up add in power, so each gets the gain over the square root of their number.
        var share = PassGain(pendingTotal) / MathF.Sqrt(layers);
        var pitch = PassPitch(pendingPass);
        for (var i = 0; i < pendingDestroys.Length; i++)
        {
            if (pendingDestroys[i] == 0) continue;
            pendingDestroys[i] = 0;
            PlayAt(destroyNoise[i], share, pitch);
        }
        pendingTotal = 0;
        pendingPass = 1;
    }
}
