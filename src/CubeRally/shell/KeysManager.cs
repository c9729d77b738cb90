using CubeRally.Platform.Scene;
using CubeRally.Platform.Storage;
using CubeRally.Tracks;

namespace CubeRally.Shell;

/// <summary>
/// The one keeper of saved progress: mirrors the stored entries in static fields and writes every
/// change through to the store at once. Also holds the run-time-only scene, track and day values.
/// </summary>
public sealed class KeysManager : Behaviour
{
    public const string TutorialKey = "Tutorial";
    public const string CarIndexKey = "Car Index Key";
    public const string CarBoughtKey = "Car Bought Key";
    public const string CarPriceKey = "Car Price Key";
    public const string SpawnLocationKey = "Spawn Location";
    public const string CoinsKey = "Coins";
    public const string BestTimesKey = "Best Times Key";
    public const string CompletedTracksKey = "Completed Tracks Key";
    /// <summary>The colour number (0 to 3) applied to each car model, so paint bought in the garage survives a restart.</summary>
    public const string CarColorKey = "Car Color Key";
    /// <summary>The player's own tracks, slots 30 to 39: ten codes joined by ";" (see <see cref="CustomTrackSlots"/>).</summary>
    public const string CustomTracksKey = "Custom Tracks Key";

    public const string DefaultCarBought = "1-0-0-0-0-0-0-0-0";
    public const string DefaultCarPrice = "50-50-100-100-200-200-200-200-400";
    public const string DefaultCarColor = "0-0-0-0-0-0-0-0-0";
    public const string NoTime = "59:59:99";
    public static readonly string DefaultBestTimes = string.Join("-", Enumerable.Repeat(NoTime, 40));
    public static readonly string DefaultCompletedTracks = string.Join("-", Enumerable.Repeat("0", 40));

    public static int CarIndex;
    public static string CarBought = "";
    public static string CarPrice = "";
    /// <summary>Dash list of the colour number applied to each car model, "0" for the authored pair.</summary>
    public static string CarColor = "";
    public static int Coins;
    public static string BestTime = "";
    public static string CompletedTracks = "";
    public static string CustomTracks = "";
    public static int SpawnLocation;
    public static int Tutorial;
    public static int SceneIndex;
    public static int TrackIndex;
    public static bool DayTime;

    internal static void ResetStatics()
    {
        CarIndex = 0;
        CarBought = "";
        CarPrice = "";
        CarColor = "";
        Coins = 0;
        BestTime = "";
        CompletedTracks = "";
        CustomTracks = "";
        SpawnLocation = 0;
        Tutorial = 0;
        SceneIndex = 0;
        TrackIndex = 0;
        DayTime = false;
    }

    protected override void Awake()
    {
        GetTutorial();
        GetCarIndex();
        GetCarBought();
        GetCarPrice();
        GetSpawnLocation();
        GetCoins();
        GetBestTimes();
        GetStageComplete();
        GetCarColor();
        GetCustomTracks();
        DayNightCycle();
    }

    public void GetTutorial() => Tutorial = LoadInt(TutorialKey, 0);
    public void GetCarIndex() => CarIndex = LoadInt(CarIndexKey, 0);
    public void GetCarBought() => CarBought = LoadString(CarBoughtKey, DefaultCarBought);
    public void GetCarPrice() => CarPrice = LoadString(CarPriceKey, DefaultCarPrice);
    public void GetSpawnLocation() => SpawnLocation = LoadInt(SpawnLocationKey, 0);
    public void GetCoins() => Coins = LoadInt(CoinsKey, 0);
    public void GetBestTimes() => BestTime = LoadString(BestTimesKey, DefaultBestTimes);
    public void GetStageComplete() => CompletedTracks = LoadString(CompletedTracksKey, DefaultCompletedTracks);
    public void GetCarColor() => CarColor = LoadString(CarColorKey, DefaultCarColor);

    /// <summary>Loads the custom tracks; a damaged list is repaired (unreadable slots emptied) and the repair saved.</summary>
    public void GetCustomTracks() => CustomTracks = ReadCustomTracks(World.Store, repair: true);

    /// <summary>
    /// The custom tracks as the store holds them, repaired. Also for the command line, which must know before
    /// any scene opens whether a slot holds a track; only the scene's load writes the repair back.
    /// </summary>
    public static string ReadCustomTracks(IKeyValueStore store, bool repair = false)
    {
        if (!store.HasKey(CustomTracksKey))
        {
            if (repair) store.SetString(CustomTracksKey, CustomTrackSlots.EmptyList);
            return CustomTrackSlots.EmptyList;
        }
        string stored = store.GetString(CustomTracksKey);
        if (CustomTrackSlots.IsSound(stored)) return stored;
        string mended = CustomTrackSlots.Repair(stored);
        if (repair) store.SetString(CustomTracksKey, mended);
        return mended;
    }

    public void SetTutorial(int num) { World.Store.SetInt(TutorialKey, num); Tutorial = num; }
    public void SetCarIndex(int num) { World.Store.SetInt(CarIndexKey, num); CarIndex = num; }
    public void SetCarBought(string letters) { World.Store.SetString(CarBoughtKey, letters); CarBought = letters; }
    public void SetSpawnLocation(int num) { World.Store.SetInt(SpawnLocationKey, num); SpawnLocation = num; }
    public void SetCoins(int num) { World.Store.SetInt(CoinsKey, num); Coins = num; }
    public void SetBestTime(string letters) { World.Store.SetString(BestTimesKey, letters); BestTime = letters; }
    public void SetStageComplete(string letters) { World.Store.SetString(CompletedTracksKey, letters); CompletedTracks = letters; }
    public void SetCarColor(string letters) { World.Store.SetString(CarColorKey, letters); CarColor = letters; }
    public void SetCustomTracks(string letters) { World.Store.SetString(CustomTracksKey, letters); CustomTracks = letters; }

    public void ResetStageComplete()
    {
        World.Store.SetString(CompletedTracksKey, DefaultCompletedTracks);
        CompletedTracks = World.Store.GetString(CompletedTracksKey);
    }

    private void DayNightCycle()
    {
        int hour = World.WallClock.LocalHour;
        DayTime = hour >= 6 && hour <= 17;
    }

    private int LoadInt(string key, int fallback)
    {
        var store = World.Store;
        if (!store.HasKey(key)) store.SetInt(key, fallback);
        return store.GetInt(key);
    }

    private string LoadString(string key, string fallback)
    {
        var store = World.Store;
        if (!store.HasKey(key)) store.SetString(key, fallback);
        return store.GetString(key);
    }
}
