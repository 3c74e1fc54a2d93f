namespace Pelvane.Store;

/// <summary>
/// The names of every key of the progress store. Per-car keys are a base name followed by the car number in
/// plain decimal ("carlev" + 3 is "carlev3"). Record keys (best times, event scores) come from stage and
/// event names and are built where they are used.
/// </summary>
public static class StoreKeys
{
    // Economy and cars
    public const string Money = "money";             // int: coins
    public const string Gem = "gem";                 // int: gems
    public const string RedBlue = "redblue";         // int: red-and-blue roof lights bought
    public const string AdBlock = "adblock";         // int: advertisement-free screens left
    public const string OwnedCars = "gcar";          // int: bit n set = car n owned
    public const string ChosenCar = "dcar";          // int: the chosen car number
    public const string ModCarPath = "modcarpath";   // text: path of the player's car model file
    public const string PlayerName = "PlayerName";   // text: the online nick name as last typed, without its level

    public const string CarLevelBase = "carlev";     // int per car: level
    public const string CarExpBase = "carexp";       // int per car: experience within the level
    public const string CarLookBase = "car";         // text per car: body flag, wheel digit, paint
    public const string CamberBase = "camber";       // float per car: camber angle, degrees
    public const string WidthBase = "width";         // float per car: track-width offset
    public const string RideHeightBase = "shakou";   // float per car: ride-height offset
    public const string LicensedBase = "Islicensed"; // int per car: 1 = carries the number plate
    public const string LicenseBase = "license";     // text per car: plate text, three fields joined by ","

    public static string CarLevel(int car) => CarLevelBase + car;
    public static string CarExp(int car) => CarExpBase + car;
    public static string CarLook(int car) => CarLookBase + car;
    public static string Camber(int car) => CamberBase + car;
    public static string Width(int car) => WidthBase + car;
    public static string RideHeight(int car) => RideHeightBase + car;
    public static string Licensed(int car) => LicensedBase + car;
    public static string License(int car) => LicenseBase + car;

    // Options
    public const string Lang = "lang";               // int: 1 = Japanese, otherwise English
    public const string Bgm = "bgm";                 // int: music on (1)
    public const string SoundVolume = "sev";         // float: sound-effect volume 0..1
    public const string EffectText = "etext";        // int: on-screen effect texts on (1)
    public const string TiltSteering = "accont";     // int: 1 = tilt steering
    public const string Controller = "controller";   // int: 1 = keyboard or game-controller mode
    public const string TiltLevel = "trlevel";       // float: tilt sensitivity
    public const string CpuStrength = "cpstren";     // float: computer opponent strength
    public const string Mirror = "mir";              // int: rear-view mirror always on (1)
    public const string LightMode = "lightmode";     // int: 1 = light graphics (no bloom)
    public const string GraphicsQuality = "graphicsquality"; // int: GraphicsQuality (0 Auto, 1 Low, 2 Medium, 3 High)
    public const string TimeOfDay = "time";          // int: 0 day, 1 sunset, 2 night, 3 rain, 4 fog, 5 the scene's own

    // Runs and records
    public const string DailyRuns = "dailyt";        // int: runs started today, -1 = claimed
    public const string DailyVs = "dailyvs";         // int: VS races started today, -1 = claimed
    public const string DailyEvents = "dailye";      // int: event runs finished today, -1 = claimed
    public const string DailyOnline = "dailyo";      // int: 10-second ticks on the online pass, -1 = claimed
    public const string RankingRecordId = "objectId"; // text: the player's record id on a ranking board

    /// <summary>Cumulative event score key of an event.</summary>
    public static string LocalEventScore(string eventName) => "local" + eventName;

    /// <summary>Award-paid flag key of an event.</summary>
    public static string EventAward(string eventName) => eventName + "award";

    // Device and one-time panels
    public const string DeviceId = "uid";            // text: the device's unique identifier
    public const string Policy = "policy";           // int: accepted privacy-policy version
    public const string LoginDay = "login";          // text: month then day of the last login bonus, Japan time
    public const string OnlineTime = "on_time";      // int: time of day from the server clock
    public const string InfoNumber = "infonum";      // text: number of the last info line opened
    public const string Tutorial = "tutorial";       // int: next tutorial balloon
    public const string News = "news";               // int: build number whose news panel was shown
    public const string Notice = "notice";           // int: last notice shown
}
