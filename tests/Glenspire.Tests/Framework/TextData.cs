using Glenspire.Engine;
using Glenspire.Framework.Time;
using Glenspire.Shell;

namespace Glenspire.Tests.Framework;

/// <summary>A small data root for text tests: texts, colours, configuration and global values, with every format tag registered.</summary>
internal static class TextData
{
    public const string Json = """
        {
          "Configuration": {"Language": "FR"},
          "GlobalVariable": {"HugeNumberExpo": 3, "HardModeStartStage": 100, "HardModeStageStep": 10},
          "SpecialColors": {"G": "00FF00"},
          "Strings": {
            "STR_Hello": {"EN": "Hello", "FR": "Bonjour"},
            "STR_OnlyEN": {"EN": "english", "KR": "korean"},
            "STR_OnlyKR": {"KR": "korean"},
            "STR_Empty": {"JP": "x"},
            "STR_Hero_Knight": {"EN": "the knight"},
            "STR_Greet": {"EN": "Hi {Name}!"},
            "STR_Alias": {"EN": "STR_Hello"},
            "STR_Loop": {"EN": "STR_Loop"},
            "STR_TagLoop": {"EN": "<STR:STR_TagLoop>"},
            "STR_HardMode": {"EN": "Hard "},
            "STR_Day": {"EN": "Day {Value}"},
            "STR_Grade3": {"EN": "Grade three"},
            "STR_DayAgo": {"EN": "{Value} days ago"},
            "STR_HourAgo": {"EN": "{Value} hours ago"},
            "STR_MinuteAgo": {"EN": "{Value} minutes ago"},
            "STR_LessThanMinuteAgo": {"EN": "{Value} seconds ago"},
            "STR_DayLeft": {"EN": "{Value} days left"},
            "STR_HourLeft": {"EN": "{Value} hours left"},
            "STR_MinuteLeft": {"EN": "{Value} minutes left"},
            "STR_LessThanMinuteLeft": {"EN": "{Value} seconds left"}
          }
        }
        """;

    /// <summary>The moment the fixed clock shows: 1 December 2017, 12:00.</summary>
    public static readonly DateTime Now = new(2017, 12, 1, 12, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// Boots a clean game (a new runtime, current from now on) with the texts, which registers every format tag, and
    /// the clock fixed at <see cref="Now"/>.
    /// </summary>
    public static FixedClock Open(string language = "FR", Func<string, string>? edit = null)
    {
        var json = Json.Replace("\"Language\": \"FR\"", $"\"Language\": \"{language}\"", StringComparison.Ordinal);
        var clock = new FixedClock { Time = Now };
        GameBoot.Install(new GameRuntime(), new GameBootOptions { Data = FrameworkData.Loader(edit is null ? json : edit(json)), Clock = clock });
        return clock;
    }

    /// <summary>A KV date the given span away from <see cref="Now"/>.</summary>
    public static double From(TimeSpan offset) => KVDateTimeUtil.ToKVDate(Now + offset);

    /// <summary>A clock that shows what the test sets.</summary>
    internal sealed class FixedClock : KVDateTimeUtil.KVDateTime
    {
        public DateTime Time { get; set; }

        public override DateTime GetNow() => Time;

        public override void SetNow(DateTime now) => Time = now;
    }
}
