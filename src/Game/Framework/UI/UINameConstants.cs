/*
 * Holds the text keys that views and popups are looked up by, so that callers share one spelling.
 * The class has no logic or mutable state. View names are static readonly fields, read at run
 * time, while popup names are compile-time constants copied into the code that uses them, so an
 * assembly built against an old popup value keeps it until rebuilt.
 */
namespace Corvane.GameFramework;

/// <summary>The fixed names of the base views (all in one category) and of the popups, as templates are registered under them.</summary>
public static class UINameConstants
{
    // ---- views ----
    public static readonly string UI_View_Base_Category = "General";
    /// <summary>
    /// Being a readonly field, a view name cannot be a case label, attribute argument or default
    /// parameter value, as the popup constants can.
    /// </summary>
    public static readonly string UI_View_Logo = "Logo";
    public static readonly string UI_View_MainMenu = "MainMenu";
    public static readonly string UI_View_MainGame = "MainGame";
    public static readonly string UI_View_Loading = "Loading";
    public static readonly string UI_View_SplashScreen = "SplashScreen";
    public static readonly string UI_View_Result = "Result";
    public static readonly string UI_View_DarkenOverlay = "DarkenOverlay";
    public static readonly string UI_View_BuildEditor = "BuildEditor";
    public static readonly string UI_View_LoadingScreen = "LoadingScreen";
    /// <summary>
    /// Same text as the popup constant Home, so the string alone does not tell a view from a popup.
    /// </summary>
    public static readonly string UI_View_Home = "Home";

    // ---- popups ----
    public const string PopupSettings = "Settings";
    public const string Cheat = "Cheat";
    public const string Home = "Home";
    /// <summary>
    /// The text has a capital N in the middle and no "Popup" ending, so use the constant rather
    /// than retyping it.
    /// </summary>
    public const string NoInternetPopup = "NoInterNet";
    public const string Pause = "Pause";
    /// <summary>
    /// The value is "ShopView", not the field's name, so nameof would give a different key.
    /// </summary>
    public const string Shop = "ShopView";
    public const string OutOfSlot = "OutOfSlot";
    public const string SelectBooster = "SelectBooster";
    public const string Language = "LanguagePopup";
    public const string BoosterOffer = "BoosterOffer";
    public const string CollectionInfo = "CollectionInfo";
    public const string OpenChest = "OpenChest";
    public const string DailyRewards = "DailyRewards";
    public const string DailyTask = "DailyTask";
    public const string StarChest = "StarChest";
    public const string CollectionTutorial = "CollectionTutorial";
    public const string ChangeNamePopup = "ChangeNamePopup";
    public const string ChangeAvatarPopup = "ChangeAvatarPopup";
    public const string UnlockTiles = "UnlockTiles";
    public const string NoAdsOffer = "NoAdsOffer";
    public const string GameEventIntroPopup = "GameEventIntro";
    public const string GameEventPopup = "GameEventPopup";
    public const string Adbreak = "Adbreak";
    public const string SpecialOfferPopup = "SpecialOfferPopup";
    public const string Hint = "Hint";
    public const string WinstreakTutorial = "WinstreakTutorial";
    public const string NewVersion = "NewVersion";
    public const string SaveProgresssPopup = "SaveProgress";
    public const string ConfirmPopup = "ConfirmPopup";
    public const string FailInfoPopup = "FailInfoPopup";
    public const string ExtraOffer = "ExtraOffer";
    /// <summary>
    /// Differs from GameEventIntroPopup's text only by its ending, so a prefix match on
    /// "GameEventIntro" would catch both.
    /// </summary>
    public const string GameEventNoInternet = "GameEventIntroNoInternet";
    public const string PiggyBankPopup = "PiggyBank";
    public const string Ranking = "Ranking";
    public const string PiggyAnim = "PiggyAnim";
}
