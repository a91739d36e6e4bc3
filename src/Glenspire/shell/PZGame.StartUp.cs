using Glenspire.Engine;
using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Resources;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>The widest resolution the game asks for, in pixels.</summary>
    public const int MaxResolutionWidth = 1280;

    /// <summary>The device type written into "System" when the configuration names none.</summary>
    public const string DefaultDeviceType = "Android";

    /// <summary>The system language whose devices show the legal agreement window.</summary>
    public const string KoreanLanguage = "ko";

    /// <summary>
    /// The resolution asked of the platform: the screen width capped at <see cref="MaxResolutionWidth"/>, and that
    /// width divided by the camera's aspect (width over height) in single precision, rounded to the nearest whole
    /// number with halves to the even one. An aspect that is not a positive number keeps the width and gives a
    /// height of 0.
    /// </summary>
    public static (int Width, int Height) GameResolution(int screenWidth, float aspect)
    {
        var width = Math.Min(screenWidth, MaxResolutionWidth);
        if (!(aspect > 0f) || !float.IsFinite(aspect))
            return (width, 0);
        var height = MathF.Round(width / aspect, MidpointRounding.ToEven);
        return (width, height >= int.MaxValue ? int.MaxValue : (int)height);
    }

    /// <summary>The tag option names of a "/"-separated text; empty pieces are skipped.</summary>
    public static IEnumerable<string> TagOptionNames(string text) =>
        text.Split('/', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The tag option text in force: in a developer build, the stored preference "TagOptions" when the app came
    /// through the loading scene (the resource loader is ready) and the preference exists; otherwise the
    /// configuration's "TagOptions". A release build never reads the preference: it is a user-editable file, and its
    /// "Logger" would open the session, tokens included, to whoever edits it.
    /// </summary>
    private static string TagOptionText()
    {
        var configured = ConfigText("TagOptions");
        var preferences = GameRuntime.Current.Preferences;
        if (!BuildFlags.DeveloperTools || !ResourceManager.IsInit)
            return configured;
        return preferences.HasKey("TagOptions") ? preferences.GetString("TagOptions") : configured;
    }

    /// <summary>The text of a configuration row: its "Value" when it has one, else the row itself.</summary>
    public static string ConfigText(string id)
    {
        var row = KVSystem.GetConfig(id);
        return row.IsValue ? row.ToString() : row["Value"].ToString();
    }

    private static void WriteSystem(IAppInfo app)
    {
        var system = session["System"];
        system["Version"] = app.Version;
        system["Platform"] = app.PlatformName;
        // The options window shows its developer switches only in a build that has their commands.
        system["DeveloperTools"] = BuildFlags.DeveloperTools;
        var deviceType = ConfigText("DeviceType");
        system["DeviceType"] = deviceType.Length > 0 ? deviceType : DefaultDeviceType;
        system["Country"] = GameRuntime.Current.Preferences.GetString("Country");
    }

    /// <summary>
    /// The GDPR gate (an absent preference "IsEU" counts as EU: the window opens unless consent is stored, and a player
    /// outside the EU has consent stored once for good) and the Korean legal gate (push options off until agreed).
    /// </summary>
    private static void ConsentGates(IAppInfo app)
    {
        var preferences = GameRuntime.Current.Preferences;
        var isEU = preferences.GetInt("IsEU", 1);
        session["GDPR"] = isEU == 1;
        if (isEU != 1 || preferences.HasKey("GDPRLegalAgreement"))
        {
            preferences.SetInt("GDPRLegalAgreement", 1);
        }
        else
        {
            session["GDPRLegalAgreement"]["State"] = "First";
            KVShared.Log.Info("The GDPR consent window is open: sign-in waits for the player's consent");
        }
        if (app.Language == KoreanLanguage && !preferences.HasKey("LegalAgreement"))
        {
            PZGameSaver.SetOption("Push", false);
            PZGameSaver.SetOption("NightPush", false);
            session["Options"]["Push"] = false;
            session["Options"]["NightPush"] = false;
            session["LegalAgreement"]["On"] = true;
            KVShared.Log.Info("The legal agreement window is open: sign-in waits for the player's agreement");
        }
    }
}
