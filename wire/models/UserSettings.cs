namespace Wire.Models;

/// What the title asks the client to gather for this player; part of every login's answer.
[Serializable]
public sealed class UserSettings
{
    public bool NeedsAttribution;
    public bool GatherDeviceInfo;
    public bool GatherFocusInfo;
}
