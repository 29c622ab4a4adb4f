using Overture;

namespace Quorin.Render
{
    /// <summary>The drawing of the score classes other than the one-line staff class.</summary>
    public static class NumberedAndPagesDispatch
    {
        /// <summary>Draws the score when its class is drawn here; answers false for the one-line staff class.</summary>
        public static bool TryDraw(OveReaderCore reader)
        {
            if (reader.IsNumbered && reader.IsOneLine)
            {
                NumberedNotation.From(reader).DrawMusic();
                return true;
            }
            if (reader.IsPages)
            {
                var pages = StaffPages.From(reader);
                pages.DrawMusic();
                reader.measNO = pages.measNO;
                return true;
            }
            return false;
        }
    }
}
