namespace Quorin.Host.Link
{
    /// <summary>What the simulated keyboard has been told: the settings of the accompaniment commands and the key lights.</summary>
    public sealed class KeyboardState
    {
        public const int LowestKey = 21, KeyCount = 88;

        /// <summary>Chord pads 0..10: chord-type code and root code (−1 until set).</summary>
        public readonly int[] padType = Filled(11), padRoot = Filled(11);
        /// <summary>Rhythm numbers of slots 1..3 (index 0 unused).</summary>
        public readonly int[] rhythmSlots = Filled(4);
        public int currentRhythmSlot = -1;
        /// <summary>Voice numbers of slots 1..4 (index 0 unused).</summary>
        public readonly int[] voiceSlots = Filled(5);
        public int currentVoice = -1;
        public int keyFirst = -1, keySecond = -1;
        public int tempo = -1;
        /// <summary>Part volumes 1 drums, 2 accompaniment, 3 piano, 4 guitar (index 0 unused).</summary>
        public readonly int[] volumes = Filled(5);
        public int octaveCode = -1;
        /// <summary>Key lights of notes 21..108: 0 off, 1 right hand, 2 left hand.</summary>
        public readonly int[] lights = new int[KeyCount];

        /// <summary>The light of a MIDI note (0 for notes outside the keyboard).</summary>
        public int Light(int note) => note >= LowestKey && note < LowestKey + KeyCount ? lights[note - LowestKey] : 0;

        public int LitCount => lights.Count(l => l != 0);

        static int[] Filled(int n)
        {
            var a = new int[n];
            Array.Fill(a, -1);
            return a;
        }
    }
}
