using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Owns the two stored records for the whole run: loads or creates them once, hands them out to be changed
/// in place, writes each one as a whole when asked and tells listeners after each write.
/// </summary>
public sealed class SaveDataController : Singleton<SaveDataController>
{
    public const string GLOBAL_DATA_FILE_NAME = "global_data.json";
    public const string CARDS_DATA_FILE_NAME = "cards_data.json";

    private static string _globalDataPath = "";
    private static string _cardsDataPath = "";

    // files that could be neither read nor moved aside: this session never writes over them
    private static readonly HashSet<string> KeptInPlace = [];

    private GlobalData _globalData = null!;
    private CardsData _cardsData = null!;

    public event Action<GlobalData>? OnGlobalDataChanged;

    public event Action<CardsData>? OnCardsDataChanged;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        _globalDataPath = Path.Combine(DataFolder.PersistentDataPath, GLOBAL_DATA_FILE_NAME);
        _cardsDataPath = Path.Combine(DataFolder.PersistentDataPath, CARDS_DATA_FILE_NAME);
        KeptInPlace.Clear();
    }

    protected override void SingletonStart()
    {
        base.SingletonStart();
        _globalData = Load<GlobalData>(_globalDataPath);
        _cardsData = Load<CardsData>(_cardsDataPath);
        OnGlobalDataChanged?.Invoke(_globalData);
        OnCardsDataChanged?.Invoke(_cardsData);
    }

    public GlobalData GetGlobalData() => _globalData;

    public CardsData GetCardsData() => _cardsData;

    public void SaveGlobalData()
    {
        Save(_globalData, _globalDataPath);
        OnGlobalDataChanged?.Invoke(_globalData);
    }

    public void SaveCardsData(bool notify)
    {
        Save(_cardsData, _cardsDataPath);
        if (notify) OnCardsDataChanged?.Invoke(_cardsData);
    }

    /// <summary>Refills both live records with a new player's values, writes them and returns to the main menu.</summary>
    public void ResetData()
    {
        _globalData.SetDefaultValues();
        Log.Info("Reset " + nameof(GlobalData) + " with default values");
        SaveGlobalData();
        _cardsData.SetDefaultCards();
        _cardsData.SetDefaultDeck();
        _cardsData.Cannon = CardsData.DefaultCannon;
        Log.Info("Reset " + nameof(CardsData) + " with default values");
        SaveCardsData(true);
        GameController.Instance!.ToMainMenu();
    }

    private static T Load<T>(string path) where T : class, ISaveable, new()
    {
        var name = typeof(T).Name;
        Log.Info("Trying to load " + name + " from " + path);
        if (DataFolder.Exists(path))
        {
            var data = TryRead<T>(path, out var problem);
            if (data is not null)
            {
                Log.Info("Loaded " + name + " from " + path);
                var repaired = false;
                data.Repair(repair =>
                {
                    Log.Warning($"{name} in {path}: {repair}");
                    repaired = true;
                });
                // stored at once, so each repair is reported once and not at every start
                if (repaired) Save(data, path);
                return data;
            }
            // keep the unreadable file for the player or a maintainer, then start this record afresh
            if (!TryMoveAside(path, out var aside, out var moveProblem))
            {
                Log.Error($"Could not read {name} from {path} ({problem}), nor move it aside ({moveProblem}); starting {name} from default values for this session without writing over it");
                KeptInPlace.Add(path);
                var unsaved = new T();
                unsaved.SetDefaultValues();
                return unsaved;
            }
            Log.Error($"Could not read {name} from {path} ({problem}); moved it to {aside} and starting {name} from default values");
        }
        var created = new T();
        created.SetDefaultValues();
        Log.Info("Created " + name + " with default values at " + path);
        Save(created, path);
        return created;
    }

    /// <summary>The record stored in the file, or null with the reason when it cannot be decoded, decrypted or read.</summary>
    internal static T? TryRead<T>(string path, out string problem) where T : class, ISaveable
    {
        problem = "";
        try
        {
            var json = Encryptor.AESDecryption(DataFolder.ReadAllText(path).Trim());
            var data = JsonSerializer.Deserialize(json, SaveJson.Record<T>());
            if (data is null)
            {
                problem = "the file holds no record";
                return null;
            }
            data.OnDeserialized();
            return data;
        }
        catch (FormatException)
        {
            problem = "not Base64 text";
        }
        catch (CryptographicException)
        {
            problem = "cannot be decrypted with the configured key and vector";
        }
        catch (JsonException e)
        {
            problem = "not a valid record: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no read permission, a loop of symbolic links, a folder in the file's place
            problem = "cannot be read: " + e.Message;
        }
        return null;
    }

    /// <summary>The compact JSON of a record, its members in stored order.</summary>
    internal static string ToJson<T>(T data) where T : ISaveable
    {
        data.OnSerialize();
        return JsonSerializer.Serialize(data, SaveJson.Record<T>());
    }

    /// <summary>
    /// Writes the record; a folder that refuses the write (read-only, full, locked) is reported as an error and the
    /// game plays on with the record in memory, the file on disk left as it was.
    /// </summary>
    private static void Save<T>(T data, string path) where T : ISaveable
    {
        if (KeptInPlace.Contains(path))
        {
            Log.Warning($"Not saving {typeof(T).Name}: {path} holds a file that could not be read or moved aside; the change is kept for this session only");
            return;
        }
        try
        {
            DataFolder.WriteAllTextAtomic(path, Encryptor.AESEncryption(ToJson(data)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save {typeof(T).Name} to {path} ({e.Message}); the change is kept for this session only");
            return;
        }
        Log.Info("Saved " + typeof(T).Name);
    }

    /// <summary>Renames the file beside itself; false with the reason when the folder refuses (read-only, locked).</summary>
    private static bool TryMoveAside(string path, out string aside, out string problem)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; Path.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        problem = "";
        try
        {
            File.Move(path, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
