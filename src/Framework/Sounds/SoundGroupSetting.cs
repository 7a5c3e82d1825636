namespace Trovala.Framework.Sounds;

/// <summary>A sound group the component creates when it starts.</summary>
public sealed record SoundGroupSetting(string Name, int AgentCount = 1, bool AvoidBeingReplacedBySamePriority = false,
    bool Mute = false, float Volume = 1f);
