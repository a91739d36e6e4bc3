namespace Glenspire.Controls;

/// <summary>Session keys that the input, the camera and the battle screen's commands share.</summary>
public static class ControlKeys
{
    /// <summary>Session "DeployMode": "On" while heroes are being arranged, "SubModes" the preset list.</summary>
    public const string DeployMode = "DeployMode";

    /// <summary>Session "InputMode": the class name of the current input mode.</summary>
    public const string InputMode = "InputMode";

    /// <summary>Session "LastTouchTime": the KV date of the last pointer down.</summary>
    public const string LastTouchTime = "LastTouchTime";

    /// <summary>Session "Tabs": the bottom panel and the hero list's controls.</summary>
    public const string Tabs = "Tabs";

    /// <summary>Session "EnergySave": the energy-saving screen while it is on.</summary>
    public const string EnergySave = "EnergySave";

    /// <summary>Session "Camera": the camera's followed units, shake and the player's input of a frame.</summary>
    public const string Camera = "Camera";

    /// <summary>The session events of a pan and of a pinch.</summary>
    public const string Drag = "Drag";

    public const string Pinch = "Pinch";
}
