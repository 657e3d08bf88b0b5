using System.Text.Json;
using System.Text.Json.Nodes;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Machine-level settings of one installation: the save cipher's key and vector, the debug panel's password, whether the
/// analytics service runs, how the sandbox store answers purchases, and the player's accessibility options. Read from
/// "settings.json" in the data folder, then from environment variables, which win.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";
    public const string KeyVariable = "POPTROOP_SAVE_KEY";
    public const string IvVariable = "POPTROOP_SAVE_IV";
    public const string AnalyticsVariable = "POPTROOP_ANALYTICS";
    public const string DebugPasswordVariable = "POPTROOP_DEBUG_PASSWORD";

    /// <summary>The debug panel's password as the save cipher encrypts it, in Base64, when no setting gives another.</summary>
    public const string DefaultDebugPassword = "Qw3Rt8JpLk2Zx9VbNc4HsA==";

    public string SaveKey { get; init; } = Encryptor.DefaultKey;

    public string SaveIv { get; init; } = Encryptor.DefaultIv;

    /// <summary>The Base64 text that the debug panel's password encrypts to; never written to the log.</summary>
    public string DebugPassword { get; init; } = DefaultDebugPassword;

    /// <summary>Whether the analytics service is part of the start-up scene.</summary>
    public bool Analytics { get; init; } = true;

    /// <summary>
    /// "Confirm" (the default): the sandbox store asks before each purchase; a failure reason's name (such as
    /// "PaymentDeclined"): every purchase fails with it, to try the failure path by hand.
    /// </summary>
    public string Store { get; init; } = SandboxStore.CONFIRM_MODE;

    /// <summary>The player asked for calmer motion: no camera shake, softer flashes and punches, fewer particles.</summary>
    public bool ReducedMotion { get; init; }

    /// <summary>The player asked for larger texts on the screens.</summary>
    public bool LargeText { get; init; }

    /// <summary>The player asked for the colour-safe palette: bubble kinds and sides told apart by marks and patterns.</summary>
    public bool ColorSafe { get; init; }

    /// <summary>The failure every purchase gets, or null when the store asks the player.</summary>
    public PurchaseFailureReason? StoreFailure => Store == SandboxStore.CONFIRM_MODE ? null : Enum.Parse<PurchaseFailureReason>(Store);

    /// <summary>The settings of the data folder and the environment, or the list of problems that stop the game.</summary>
    public static (GameSettings? Settings, List<string> Problems) Load()
    {
        var problems = new List<string>();
        var settings = new GameSettings();
        var path = DataFolder.PathOf(FileName);
        // each problem names where the value came from: the variable, the file's member, or the default
        var (keySource, ivSource, passwordSource) = (nameof(SaveKey), nameof(SaveIv), nameof(DebugPassword));
        if (DataFolder.Exists(path))
        {
            settings = ReadFile(path, problems);
            (keySource, ivSource, passwordSource) = ($"{path}: $.{nameof(SaveKey)}", $"{path}: $.{nameof(SaveIv)}", $"{path}: $.{nameof(DebugPassword)}");
        }

        if (Environment.GetEnvironmentVariable(KeyVariable) is { Length: > 0 } key)
        {
            settings = settings with { SaveKey = key };
            keySource = $"{KeyVariable} (the environment's {nameof(SaveKey)})";
        }
        if (Environment.GetEnvironmentVariable(IvVariable) is { Length: > 0 } iv)
        {
            settings = settings with { SaveIv = iv };
            ivSource = $"{IvVariable} (the environment's {nameof(SaveIv)})";
        }
        if (Environment.GetEnvironmentVariable(DebugPasswordVariable) is { Length: > 0 } password)
        {
            settings = settings with { DebugPassword = password };
            passwordSource = $"{DebugPasswordVariable} (the environment's {nameof(DebugPassword)})";
        }
        if (Environment.GetEnvironmentVariable(AnalyticsVariable) is { Length: > 0 } analytics)
        {
            if (ParseSwitch(analytics) is { } on) settings = settings with { Analytics = on };
            else problems.Add($"{AnalyticsVariable} must be 1, 0, true, false, on, off, yes or no, not '{analytics}'");
        }

        if (Encryptor.Problem(settings.SaveKey, Encryptor.KeyLength, keySource) is { } keyProblem) problems.Add(keyProblem);
        if (Encryptor.Problem(settings.SaveIv, Encryptor.IvLength, ivSource) is { } ivProblem) problems.Add(ivProblem);
        // the problem never repeats the value: it is a secret
        if (!IsBase64(settings.DebugPassword)) problems.Add($"{passwordSource}: must be the Base64 text of the encrypted password");
        return (problems.Count == 0 ? settings : null, problems);
    }

    private static bool IsBase64(string text) => text.Length > 0 && Convert.TryFromBase64String(text, new byte[text.Length], out _);

    private static GameSettings ReadFile(string path, List<string> problems)
    {
        var settings = new GameSettings();
        try
        {
            using var doc = JsonDocument.Parse(DataFolder.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{path}: $: the settings must be one JSON object");
                return settings;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var at = $"{path}: $.{member.Name}";
                switch (member.Name)
                {
                    case nameof(SaveKey) when member.Value.ValueKind == JsonValueKind.String:
                        settings = settings with { SaveKey = member.Value.GetString()! };
                        break;
                    case nameof(SaveIv) when member.Value.ValueKind == JsonValueKind.String:
                        settings = settings with { SaveIv = member.Value.GetString()! };
                        break;
                    case nameof(DebugPassword) when member.Value.ValueKind == JsonValueKind.String:
                        settings = settings with { DebugPassword = member.Value.GetString()! };
                        break;
                    case nameof(Analytics) when member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        settings = settings with { Analytics = member.Value.GetBoolean() };
                        break;
                    case nameof(ReducedMotion) or nameof(LargeText) or nameof(ColorSafe) when member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        settings = settings.WithOption(member.Name, member.Value.GetBoolean());
                        break;
                    case nameof(Store) when member.Value.ValueKind == JsonValueKind.String && IsStoreMode(member.Value.GetString()!):
                        settings = settings with { Store = member.Value.GetString()! };
                        break;
                    case nameof(Store):
                        problems.Add($"{at}: must be \"{SandboxStore.CONFIRM_MODE}\" or a failure reason: {string.Join(", ", Enum.GetNames<PurchaseFailureReason>())}");
                        break;
                    case nameof(SaveKey) or nameof(SaveIv) or nameof(DebugPassword):
                        problems.Add($"{at}: must be a text");
                        break;
                    case nameof(Analytics) or nameof(ReducedMotion) or nameof(LargeText) or nameof(ColorSafe):
                        problems.Add($"{at}: must be true or false");
                        break;
                    default:
                        problems.Add($"{at}: is not a setting (known: {nameof(SaveKey)}, {nameof(SaveIv)}, {nameof(DebugPassword)}, {nameof(Analytics)}, {nameof(Store)}, {nameof(ReducedMotion)}, {nameof(LargeText)}, {nameof(ColorSafe)})");
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add($"{path}: $: not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // stopping is safer than guessing: the file may hold the key that the save files need
            problems.Add($"{path}: cannot be read: {e.Message}");
        }
        return settings;
    }

    /// <summary>These settings with the player's switch <paramref name="name"/> (one of the accessibility options) set.</summary>
    public GameSettings WithOption(string name, bool on) => name switch
    {
        nameof(ReducedMotion) => this with { ReducedMotion = on },
        nameof(LargeText) => this with { LargeText = on },
        nameof(ColorSafe) => this with { ColorSafe = on },
        _ => throw new ArgumentException($"{name} is not one of the player's switches", nameof(name)),
    };

    /// <summary>
    /// Writes one of the player's switches into the data folder's settings file, atomically, keeping every other
    /// member the file holds as it is; what the environment set is never written into it.
    /// </summary>
    public static void SaveOption(string name, bool value)
    {
        var path = DataFolder.PathOf(FileName);
        var root = new JsonObject();
        if (DataFolder.Exists(path))
        {
            // the game started with this file, so it is one JSON object; a file changed since is left alone
            try
            {
                if (JsonNode.Parse(DataFolder.ReadAllText(path)) is JsonObject read) root = read;
                else throw new JsonException("not one JSON object");
            }
            catch (JsonException e)
            {
                Log.Error($"{path}: not written, it is no longer a settings object: {e.Message}");
                return;
            }
        }
        root[name] = value;
        DataFolder.WriteAllTextAtomic(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static bool IsStoreMode(string mode) => mode == SandboxStore.CONFIRM_MODE || Enum.GetNames<PurchaseFailureReason>().Contains(mode);

    private static bool? ParseSwitch(string text) => text.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "on" or "yes" => true,
        "0" or "false" or "off" or "no" => false,
        _ => null,
    };
}
