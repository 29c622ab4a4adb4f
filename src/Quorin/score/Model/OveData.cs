namespace Overture
{
    /// <summary>
    /// The loaded score: event list, hand timelines and poses, lines or pages, layout numbers (replaced on each
    /// successful load) and the notation mode (kept across loads). Main thread only.
    /// </summary>
    public static class OveData
    {
        public static List<Page> PageData = new List<Page>();
        public static List<MidEvent> MidiEvList = new List<MidEvent>();
        public static List<int> YueQi = new List<int>();
        public static List<Hand> RightHand = new List<Hand>();
        public static List<Hand> LeftHand = new List<Hand>();
        public static List<HandData> HandData = new List<HandData>();
        public static List<Line> ScreenLine = new List<Line>();
        public static List<float[]> OneScreenLine = new List<float[]>();
        public static int MidiPowerPercent = 0;
        public static OveEnum.JwpNote Jwp = OveEnum.JwpNote.ShouDiaoJianPu;
        public static float StaffCenter = 0;
        public static int StaffSpace = 0;
        public static int LineSpace = 0;
        public static float StaffTop = 0;
        /// <summary>The staves the one-line layouts draw the score with: one per track, one or two.</summary>
        public static int OneLineStaves = 2;
        public static MidEvent MeasStart = new MidEvent();
        public static List<StaffLine> MYstaff = new List<StaffLine>();
        public static List<Geci> TrueLyric = new List<Geci>();
    }
}
