using System.Globalization;

namespace Game.Core;

/// <summary>
/// Every key the game keeps in the preference store, spelled once. Yes/no values are stored as 0 and 1.
/// The type of each key is in its comment; readers pass the default their own use calls for.
/// </summary>
public static class PrefKeys
{
    // Progress and economy
    public const string Level = "Level";                     // int
    public const string Coins = "Coins";                     // int
    public const string Year = "Year";                       // int
    public const string ClaimedYear = "ClaimedYear";         // int
    public const string ReviewOnLevel = "ReviewOnLevel";     // int
    public const string ShowMeta = "ShowMeta";               // int
    public const string ShapePrice = "ShapePrice";           // int
    public const string CanShowTutorial = "CanShowTutorial"; // int
    public const string StoreTutorial = "StoreTutorial";     // int
    public const string Restart = "Restart";                 // deleted only

    // Upgrades
    public const string FireRate = "FireRate";   // int: coin price of the next fire-rate upgrade
    public const string FireLevel = "FireLevel"; // int
    public const string YearPrice = "YearPrice"; // int: coin price of the next year upgrade

    // Bundles
    public const string SelectedBundle = "SelectedBundle"; // int

    // Store, characters and pets
    public const string Character = "Character";     // int
    public const string UnlockShape = "UnlockShape"; // int
    public const string Render = "Render";           // float
    public const string PetClaimed = "PetClaimed";   // int
    public const string PetIndex = "PetIndex";       // int

    // Missions and the daily reward
    public const string Missions = "Missions";             // string: the active missions and their progress (JSON)
    public const string DailyLastClaim = "DailyLastClaim"; // string: local date of the last daily reward, yyyy-MM-dd
    public const string DailyDay = "DailyDay";             // int: day of the seven-day ladder last claimed

    // Settings
    public const string Haptic = "Haptic"; // int
    public const string Sound = "Sound";   // int
    public const string Music = "Music";   // int
    public const string Policy = "policy"; // int

    // Desktop settings
    public const string MasterVolume = "MasterVolume";   // float 0…1
    public const string MusicVolume = "MusicVolume";     // float 0…1
    public const string EffectsVolume = "EffectsVolume"; // float 0…1
    public const string VSync = "VSync";                 // int
    public const string FrameCap = "FrameCap";           // int: frames per second, 0 unlimited
    public const string ShowFps = "ShowFps";             // int
    public const string TextSize = "TextSize";           // int: per cent, 100, 125 or 150
    public const string ReducedMotion = "ReducedMotion";   // int: 1 for less motion (no shake, swings or flashes)
    public const string ColourPalette = "ColourPalette";   // string: Standard or Colour-blind
    public const string AntiAliasing = "AntiAliasing";   // string: Auto, On or Off; read when the window opens
    // string per action: "Keys_SteerLeft" = "A,Left" (two keyboard slots by key name, either may be empty),
    // "Pad_SteerLeft" = "PadLeft" (one pad button, or empty); absent is the default. See ControlBindings.
    public const string KeysPrefix = "Keys_";
    public const string PadPrefix = "Pad_";

    // Mirrors of the remote configuration
    public const string LevelPerAd = "LevelPerAd";                 // int
    public const string MidLevelAd = "MidLevelAd";                 // int
    public const string AdmobMemoryLimit = "AdmobMemoryLimit";     // int
    public const string InGameAd = "InGameAd";                     // int
    public const string MrecAds = "MrecAds";                       // int
    public const string AppOpenAds = "AppOpenAds";                 // int
    public const string InternetMust = "Internet_Must";            // int
    public const string ShowMaxAds = "ShowMaxAds";                 // int
    public const string MaxAdmobImpression = "MaxAdmob_Impression"; // int
    public const string NoteTitle = "Note_title";                  // string
    public const string NoteDesc = "Note_desc";                    // string
    public const string NotificationTime = "Notification_Time";    // int
    public const string VersionNumber = "Version_Number";          // string
    public const string GameSetting = "Game_Setting";              // int
    public const string MoveCamera = "Move_Camera";                // int
    public const string MissionsOn = "MissionsOn";                 // int: missions and the daily reward (remote "Missions_On")

    // Ads switch
    public const string RemoveAds = "RemoveAds"; // int

    // Platform application preferences filled by the consent form (read only by the game)
    public const string IabPurposeConsents = "IABTCF_PurposeConsents"; // string
    public const string IabGdprApplies = "IABTCF_gdprApplies";         // int

    /// <summary>Unlock progress of store item <paramref name="itemNumber"/>: "Item" followed by the number in decimal.</summary>
    public static string Item(int itemNumber) => "Item" + itemNumber.ToString(CultureInfo.InvariantCulture);
}
