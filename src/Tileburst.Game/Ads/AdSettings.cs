using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// The advertising settings: whether ads run at all, the application identifier and the three ad
/// unit identifiers. Read from ads.json beside the preferences; the defaults here serve the local
/// house-ad layer.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";

    /// <summary>Far above any real settings file; a stray huge file is not read into memory.</summary>
    private const int MaxFileBytes = 64 * 1024;

    private static readonly JsonSerializerOptions JsonOptions = CreateJsonOptions();

    public static AdSettings Default { get; } = new();

    public bool Enabled { get; init; } = true;
    public string ApplicationId { get; init; } = "tileburst-house~app";
    public string BannerAdUnitId { get; init; } = "tileburst-house/banner";
    public string InterstitialAdUnitId { get; init; } = "tileburst-house/interstitial";
    public string RewardedVideoAdUnitId { get; init; } = "tileburst-house/rewarded-video";

    /// <summary>Where the settings live when no path is given: beside the preferences file, else in the data directory.</summary>
    public static string DefaultPath(GameEngine engine)
    {
        var preferences = engine.Preferences.FilePath;
        var folder = preferences is null ? engine.DataDirectory : Path.GetDirectoryName(Path.GetFullPath(preferences))!;
        return Path.Combine(folder, FileName);
    }

    /// <summary>
    /// Reads the settings file. A missing file gives the defaults silently; a file that cannot be used
    /// gives the defaults and one log line saying why. Fields left out keep their defaults.
    /// </summary>
    public static AdSettings Load(string path, Log log)
    {
        var status = SettingsFile.TryRead(path, MaxFileBytes, out var text, out var problem);
        if (status == SettingsFileStatus.Missing) return Default;
        if (status != SettingsFileStatus.Read) return Bad(path, problem, log);
        try
        {
            var settings = JsonSerializer.Deserialize<AdSettings>(text, JsonOptions);
            if (settings is null) return Bad(path, "it holds null", log);
            var blank = settings.BlankIdentifier();
            return blank is null ? settings : Bad(path, $"\"{blank}\" is empty", log);
        }
        catch (JsonException e)
        {
            return Bad(path, e.Message, log);
        }
    }

    private string? BlankIdentifier()
    {
        if (string.IsNullOrWhiteSpace(ApplicationId)) return "applicationId";
        if (string.IsNullOrWhiteSpace(BannerAdUnitId)) return "bannerAdUnitId";
        if (string.IsNullOrWhiteSpace(InterstitialAdUnitId)) return "interstitialAdUnitId";
        if (string.IsNullOrWhiteSpace(RewardedVideoAdUnitId)) return "rewardedVideoAdUnitId";
        return null;
    }

    private static AdSettings Bad(string path, string reason, Log log)
    {
        log.Warn($"Advertising settings {path} could not be used ({reason}); using the defaults.");
        return Default;
    }

    private static JsonSerializerOptions CreateJsonOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            // A misspelt key would otherwise leave a default in place without a word.
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            RespectNullableAnnotations = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.MakeReadOnly();
        return options;
    }
}
