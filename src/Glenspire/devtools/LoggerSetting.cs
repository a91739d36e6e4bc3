namespace Glenspire.DevTools;

/// <summary>How the log console reports a level.</summary>
public enum LoggerSetting
{
    Off = 0,
    Console = 1,
    MessageBox = 2,
}
