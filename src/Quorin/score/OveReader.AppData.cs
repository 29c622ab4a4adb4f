namespace Overture
{
    public abstract partial class OveReaderCore
    {
        // The app's own chunks; their readers replace these bodies.

        /// <summary>Title settings chunk.</summary>
        public void parseTitle(byte[] tmp) { }

        /// <summary>Left-hand pose timeline chunk.</summary>
        public void parseLeftHand(byte[] tmp) { }

        /// <summary>Right-hand pose timeline chunk.</summary>
        public void parseRightHand(byte[] tmp) { }

        /// <summary>Named poses chunk.</summary>
        public void parseHandData(byte[] tmp) { }
    }
}
