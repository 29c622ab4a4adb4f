namespace Quellmark.Midi
{
    /// <summary>
    /// The eight sections a user could pick on the style screen for a style's offered sections: main patterns
    /// for the three main slots, fill-ins for the three fill-in slots and for the intro and ending slots (the
    /// screen accepts only fill-ins there), cycling through what the style offers. For tools and checks.
    /// </summary>
    public static class SectionChoice
    {
        /// <summary>The eight names, or null with the reason when the style offers no main or no fill-in section.</summary>
        public static string[] LikeScreen(IList<string> offered, out string error)
        {
            var mains = offered.Where(n => n.Contains("Main")).ToList();
            var fills = offered.Where(n => n.Contains("Fill In")).ToList();
            error = mains.Count == 0 ? "the style offers no main section" : fills.Count == 0 ? "the style offers no fill-in section" : null;
            if (error != null) return null;
            var pick = new string[YamahaSTY.SlotCount];
            for (int i = 0; i < 3; i++) pick[i] = mains[i % mains.Count];
            for (int i = 3; i < 8; i++) pick[i] = fills[(i - 3) % fills.Count];
            return pick;
        }

        /// <summary>Reads a style and builds its blob with <see cref="LikeScreen"/>'s choice; the converter and the reason on failure.</summary>
        public static List<byte> BuildBlob(byte[] style, out YamahaSTY converter, out string error)
        {
            converter = new YamahaSTY();
            var offered = converter.BeginLoadYamahaStyBytes(style);
            if (!converter.loadOK) { error = converter.loadError ?? "the style could not be read"; return null; }
            var pick = LikeScreen(offered, out error);
            if (pick == null) return null;
            converter.SetSection(pick);
            try { return converter.ProssBegin(); }
            catch (StyleConversionException e) { error = e.Message; return null; }
        }
    }
}
