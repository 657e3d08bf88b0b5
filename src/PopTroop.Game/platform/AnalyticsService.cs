using System.Collections;
using System.Globalization;
using System.Text.Json;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The analytics service of this build. It lives beside the start-up scene and survives it, finishes its
/// initialisation after a short delay granting both consents, and records every event to the log and as one
/// JSON line in "analytics.jsonl" in the data folder. Nothing is sent anywhere.
/// </summary>
public sealed class AnalyticsService : Component
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Seconds of real time the initialisation takes.</summary>
    internal float _initDelay = 0.2f;

    static AnalyticsService()
    {
        Runtime.OnReset(() =>
        {
            OnInitFinished = null;
            Current = null;
        });
    }

    /// <summary>Raised once the initialisation has finished, with the ads consent and the analytics consent.</summary>
    public static event Action<bool, bool>? OnInitFinished;

    /// <summary>The running service, or null when this build has none.</summary>
    public static AnalyticsService? Current { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool AdsConsent { get; private set; }

    public bool AnalyticsConsent { get; private set; }

    public void GameStarted(int levelNumber) =>
        Record("game_started", $"level {levelNumber}", w => w.WriteNumber("level", levelNumber));

    public void GameFinished(bool levelComplete, float score, int levelNumber) =>
        Record("game_finished", $"level {levelNumber}, complete {levelComplete}, score {score.ToString(CultureInfo.InvariantCulture)}", w =>
        {
            w.WriteNumber("level", levelNumber);
            w.WriteBoolean("levelComplete", levelComplete);
            w.WriteNumber("score", score);
        });

    /// <summary>A completed purchase: the price in hundredths of the currency unit.</summary>
    public void InAppPurchase(string currency, int amount, string itemType, string itemId, string cartType) =>
        Record("in_app_purchase", $"{itemId} {amount.ToString(CultureInfo.InvariantCulture)} {currency}", w =>
        {
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
            w.WriteString("cartType", cartType);
        });

    /// <summary>A card bought up to <paramref name="level"/> in the menu.</summary>
    public void Upgrade(string itemId, int level) =>
        Record("upgrade", $"{itemId} to level {level}", w =>
        {
            w.WriteString("item", itemId);
            w.WriteNumber("level", level);
        });

    /// <summary>A power-up or luck item used, by its asset name, with its level as text.</summary>
    public void PowerupUsed(string powerupName, string level) =>
        Record("powerup_used", $"{powerupName}, level {level}", w =>
        {
            w.WriteString("powerup", powerupName);
            w.WriteString("level", level);
        });

    public void CustomEvent(string eventName) =>
        Record("custom", eventName, w => w.WriteString("name", eventName));

    protected override void Awake()
    {
        Current = this;
        SceneManager.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => StartCoroutine(Initialise());

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    private IEnumerator Initialise()
    {
        yield return Wait.SecondsRealtime(_initDelay);
        IsInitialized = true;
        AdsConsent = true;
        AnalyticsConsent = true;
        OnInitFinished?.Invoke(AdsConsent, AnalyticsConsent);
    }

    private static void Record(string kind, string summary, Action<Utf8JsonWriter> fields)
    {
        Log.Info("Analytics " + kind + ": " + summary);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", kind);
            fields(w);
            w.WriteNumber("frame", Time.FrameCount);
            w.WriteNumber("gameTime", Math.Round(Time.GameTimeAsDouble, 3));
            w.WriteString("utc", WallClock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        try
        {
            File.AppendAllText(DataFolder.PathOf(FileName), System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the game relies on no answer from analytics: a full disk or a locked file costs the event, not the run
            Log.Warning($"Analytics could not write {FileName}: {e.Message}");
        }
    }
}
