using Managers;

namespace Data;

/// <summary>The sound and music switches in the stored settings: sound starts on, music off.</summary>
public sealed class StoredAudioSwitches : IAudioSwitchStore
{
    public bool Sound
    {
        get => SaveDataHelper.Get(C.PlayerPrefKeys.IsEnableSound, true);
        set => SaveDataHelper.Set(C.PlayerPrefKeys.IsEnableSound, value);
    }

    public bool Music
    {
        get => SaveDataHelper.Get(C.PlayerPrefKeys.IsEnableMusic, false);
        set => SaveDataHelper.Set(C.PlayerPrefKeys.IsEnableMusic, value);
    }
}
