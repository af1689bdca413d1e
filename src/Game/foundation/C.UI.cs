// Game-wide constants live in the partial class C (one file per group).
public static partial class C
{
    /// <summary>Canvas layers of the main canvas; the index is the layer number.</summary>
    public static class CanvasLayer
    {
        public const int Default = 0;
        public const int Mid = 1;
        public const int Top = 2;
        public const int Overlay = 3;
    }

    /// <summary>Screen template names.</summary>
    public static class Layer
    {
        public const string Loading = "LoadingUI";
        public const string Waiting = "WaitingUI";
        public const string AdBreak = "AdBreakUI";
        public const string Home = "Home";
        public const string ActionPhase = "ActionPhase";
        public const string ActionPhaseVFXsUI = "ActionPhaseVFXsUI";
        public const string Setting = "Setting";
        public const string SettingHome = "SettingHome";
        public const string LevelWin = "Win";
        public const string LevelLose = "Lose";
        public const string Revive = "Revive";
        public const string InformPopup = "InformPopup";
        public const string NoVideoAdsPopup = "NoVideoAdsPopup";
        public const string NewUpdate = "NewUpdateUI";
        public const string QuitPopup = "QuitPopup";
        public const string Cheat = "Cheat/CheatUI";
    }
}
