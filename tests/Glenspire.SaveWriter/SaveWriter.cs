using System.Globalization;
using Glenspire.Engine;
using Glenspire.Engine.Preferences;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.SaveWriter;

/// <summary>
/// A child process for the save tests: a game in a saving mode whose large account (with a counter) is saved again and
/// again into the preference folder given as the first argument. After each save that returned it writes "saved N".
/// A test kills it at a moment of its choosing, mid-write or not.
/// </summary>
public static class SaveWriter
{
    private const string Data = """
        {
          "PlayMode": {"NormalGame": {"Mode": "NormalGame", "UseSave": "True"}},
          "GlobalVariable": {"SaveTimeInterval": 0}
        }
        """;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Glenspire.SaveWriter FOLDER");
            return 2;
        }
        var runtime = new GameRuntime { Preferences = new FilePreferenceStore(args[0]) };
        GameBoot.Install(runtime, new GameBootOptions { Data = new InlineLoader(Data), Game = new PZGame(), StepManagers = false });
        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        var player = KVGame.session["Player"];
        for (var i = 0; i < 4000; i++)
            player["Heroes"]["Hero" + i.ToString(CultureInfo.InvariantCulture)]["Level"] = i;
        for (var n = 1; ; n++)
        {
            KVGame.session["Player"]["Counter"] = n;
            PZGameSaver.SaveGame(true);
            Console.Out.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    private sealed class InlineLoader(string json) : KVEntityLoader
    {
        public override KVEntity? Load() => JsonLoader.Parse(json);
    }
}
