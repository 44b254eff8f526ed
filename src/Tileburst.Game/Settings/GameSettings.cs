using System.Runtime.CompilerServices;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The player's settings as kept in the preferences: two volumes (0 to 100 %), reduce motion, larger
/// text and the hint ring. A stored value out of its range falls back to the default with one warning
/// and is taken out of the file. None of them touches play or its timing: they change only what is
/// seen and heard.
/// </summary>
public static class GameSettings
{
    public const string MusicVolumeKey = "Music Volume";
    public const string SoundVolumeKey = "Sound Volume";
    public const string ReduceMotionKey = "Reduce Motion";
    public const string LargerTextKey = "Larger Text";
    public const string ShowHintsKey = "Show Hints";

    public const int MaxVolume = 100;

    /// <summary>How much larger the interface's text is with larger text on.</summary>
    public const float LargerTextScale = 1.2f;

    // The keys found bad in a run are told once: a read of a bad value clears it, but a file that
    // could not be written keeps it in memory, and the warning must not repeat every frame.
    private static readonly ConditionalWeakTable<Preferences, HashSet<string>> told = new();

    /// <summary>Music volume from 0 to 1; the music switch, when off, mutes it whatever this says.</summary>
    public static float MusicVolume(Preferences preferences, Log? log = null) => Read(preferences, MusicVolumeKey, MaxVolume, MaxVolume, log) / (float)MaxVolume;

    /// <summary>Sound volume from 0 to 1; the sound switch, when off, mutes it whatever this says.</summary>
    public static float SoundVolume(Preferences preferences, Log? log = null) => Read(preferences, SoundVolumeKey, MaxVolume, MaxVolume, log) / (float)MaxVolume;

    public static bool ReduceMotion(Preferences preferences, Log? log = null) => Read(preferences, ReduceMotionKey, 1, 0, log) == 1;

    public static bool LargerText(Preferences preferences, Log? log = null) => Read(preferences, LargerTextKey, 1, 0, log) == 1;

    public static bool ShowHints(Preferences preferences, Log? log = null) => Read(preferences, ShowHintsKey, 1, 1, log) == 1;

    /// <summary>An on/off setting with its default, as the settings screen's switches read it.</summary>
    public static bool IsOn(Preferences preferences, string key, bool fallback, Log? log = null) => Read(preferences, key, 1, fallback ? 1 : 0, log) == 1;

    /// <summary>A stored whole number from 0 to <paramref name="max"/>, or the default.</summary>
    public static int Read(Preferences preferences, string key, int max, int fallback, Log? log = null)
    {
        if (!preferences.HasKey(key)) return fallback;
        var value = preferences.GetInt(key);
        if (value >= 0 && value <= max) return value;
        if (told.GetOrCreateValue(preferences).Add(key))
        {
            log?.Warn($"Preferences: \"{key}\" is {value}, not from 0 to {max}; using the default ({fallback}).");
        }
        preferences.DeleteKey(key);
        return fallback;
    }

    /// <summary>Reads every setting once at start (so a bad one is told at once) and puts the text size in place.</summary>
    public static void ApplyTo(GameEngine engine)
    {
        var preferences = engine.Preferences;
        MusicVolume(preferences, engine.Log);
        SoundVolume(preferences, engine.Log);
        ReduceMotion(preferences, engine.Log);
        ShowHints(preferences, engine.Log);
        engine.TextScale = LargerText(preferences, engine.Log) ? LargerTextScale : 1f;
    }
}
