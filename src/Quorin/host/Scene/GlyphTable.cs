namespace Quorin.Host.Scene
{
    /// <summary>
    /// The glyph names of the drawn score, their code points in the SMuFL range of the music font, and the
    /// world size of one em at scale 1 for each. The renderers draw some glyphs enlarged (clefs ×3, flags,
    /// dynamics and repeat words ×2, time digits ×1.5); the em sizes are chosen so that at those scales a
    /// staff space is 12 units, the distance of two staff lines; accidentals are a little smaller so that key
    /// signatures fit their 9-unit spacing. A code point of 0 marks a glyph the baker
    /// makes itself from font glyphs and drawing.
    /// </summary>
    public static class GlyphTable
    {
        public readonly struct Entry
        {
            public readonly string name;
            public readonly int codepoint;
            public readonly float emUnits;
            public Entry(string name, int codepoint, float emUnits) { this.name = name; this.codepoint = codepoint; this.emUnits = emUnits; }
        }

        /// <summary>World size of an em for the digit glyphs "0" to "9".</summary>
        public const float DigitEm = 32;

        public static readonly Entry[] Entries = Build();

        static Entry[] Build()
        {
            var e = new List<Entry>
            {
                new("WholeNote", 0xE0A2, 48), new("HalfNote", 0xE0A3, 48), new("BlackNote", 0xE0A4, 48),
                new("ThickLines", 0, 48),
                new("QuarterRest", 0xE4E5, 48), new("EightRest", 0xE4E6, 48), new("16thRest", 0xE4E7, 48),
                new("32thRest", 0xE4E8, 48), new("64thRest", 0xE4E9, 48), new("128thRest", 0xE4EA, 48), new("256thRest", 0xE4EB, 48),
                new("8thTail", 0xE240, 24), new("16thTail", 0xE242, 24), new("32thTail", 0xE244, 24),
                new("64thTail", 0xE246, 24), new("128thTail", 0xE248, 24), new("256thTail", 0xE24A, 24),
                new("Sharp", 0xE262, 38), new("Flat", 0xE260, 38), new("Reduction", 0xE261, 38),
                new("DoubleSharps", 0xE263, 38), new("DoubleFlat", 0xE264, 38),
                new("TrebleClef", 0xE050, 16), new("BassClef", 0xE062, 16), new("Brace", 0xE000, 33.25f),
                new("Dot", 0xE1E7, 48),
                new("p", 0xE520, 17), new("m", 0xE521, 17), new("f", 0xE522, 17),
                new("8va", 0xE511, 36), new("8vb", 0xE51C, 36),
                new("Coda", 0xE048, 20), new("Segno", 0xE047, 20), new("DC", 0xE046, 20), new("DS", 0xE045, 20),
                new("Fine", 0, 30),
                new("tr", 0xE566, 40), new("mordent", 0xE56C, 28), new("Short_Mordent", 0xE56D, 28), new("turn", 0xE567, 28),
                new("Accent", 0xE4A0, 40), new("MarcatoDot", 0xE4B0, 20), new("Staccatissimo", 0xE4A6, 20),
                new("Fermata", 0xE4C0, 22),
                new("PedalDown", 0xE650, 20), new("PedalUp", 0xE655, 20),
            };
            for (int d = 0; d <= 9; d++) e.Add(new(d.ToString(), 0xE080 + d, DigitEm));
            return e.ToArray();
        }
    }
}
