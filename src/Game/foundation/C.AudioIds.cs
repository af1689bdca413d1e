public static partial class C
{
    /// <summary>Ids of the audio table: the music and every sound effect.</summary>
    public static class AudioIds
    {
        /// <summary>
        /// The string does double duty: AudioConfig.Default uses it as both table id and clip id.
        /// Changing a value here therefore needs a clip of the new name, or AudioPlayer finds none
        /// and plays nothing.
        /// </summary>
        public const string Gameplay = "bgm";

        public const string Stack1 = "stack_1";
        public const string Stack2 = "stack_2";
        public const string Stack3 = "stack_3";
        public const string Stack4 = "stack_4";
        public const string Stack5 = "stack_5";
        public const string Collect1 = "collect_1";
        public const string Appear = "appear";
        public const string BtnTap = "btn_tap";
        public const string Swipe = "swipe";
        /// <summary>
        /// AudioPlayer.PlayBounce alternates this with Bounce2, flipping its index between 0 and 1
        /// after each call.
        /// </summary>
        public const string Bounce1 = "bounce1";
        public const string Bounce2 = "bounce2";
        public const string Lose = "lose";
        public const string Win = "win";
        public const string RoundComplete = "round_complete";
        public const string Stamping = "stamping";
        public const string Great = "great";
        public const string Fantastic = "fantastic";
        public const string Amazing = "amazing";
        public const string Unbelievable = "unbelievable";
        public const string Recolor = "recolor";
        public const string PlaneShoot = "plane_shoot";
        /// <summary>
        /// The value differs from the constant's name: the clip looked up is "lock".
        /// </summary>
        public const string lock_break = "lock";
        /// <summary>
        /// A new id must also be added to All, since the default table is built from that list. An
        /// id missing there resolves to no clip, and PlaySound reports a duration of −1.
        /// </summary>
        public const string BlockParticle = "block_particle";

        /// <summary>Every id, the music first.</summary>
        public static readonly IReadOnlyList<string> All =
        [
            Gameplay, Stack1, Stack2, Stack3, Stack4, Stack5, Collect1, Appear, BtnTap, Swipe, Bounce1, Bounce2,
            Lose, Win, RoundComplete, Stamping, Great, Fantastic, Amazing, Unbelievable, Recolor, PlaneShoot,
            lock_break, BlockParticle,
        ];
    }
}
