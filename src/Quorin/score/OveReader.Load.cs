using Quorin.Core;

namespace Overture
{
    public abstract partial class OveReaderCore
    {
        /// <summary>The renderer's drawing of a loaded score; set by the renderer, none in a build without it.</summary>
        public static Action<OveReaderCore> DrawMusicHandler;

        /// <summary>Draws the score (through the renderer's handler).</summary>
        public void DrawMusic()
        {
            DrawMusicHandler?.Invoke(this);
        }

        /// <summary>
        /// The reading steps of a load: the one-line classes' staff centre, then the walk of the whole file.
        /// Answers false with <see cref="error"/> set when the file cannot be read or is not a score; nothing is
        /// published either way, and no exception leaves.
        /// </summary>
        public bool WalkFile(byte[] oveByte)
        {
            error = null;
            return Guard(() =>
            {
                if (IsOneLine) SetStaffCenter();
                loadStream(oveByte);
                string notScore = NotAScore();
                if (notScore != null) throw Bad(notScore);
            });
        }

        /// <summary>Runs a load step, turning any failure into false and a reason in <see cref="error"/>.</summary>
        public bool Guard(Action step)
        {
            try
            {
                step();
                return true;
            }
            catch (OveFormatException e)
            {
                error = e.Message;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = $"{e.GetType().Name}: {e.Message}";
            }
            return false;
        }

        /// <summary>Why the walked data is not a score (no format-version chunk, no tracks, lines or measures), or null.</summary>
        public string NotAScore()
        {
            if (!sawOvsc) return "not a score file: no OVSC chunk";
            if (trakHead.Count == 0) return "not a score: no tracks";
            if (IsOneLine)
            {
                if (lineData.Count == 0) return "not a score: no lines";
                if (measData.Count == 0) return "not a score: no measures";
            }
            else
            {
                int lines = 0, measures = 0;
                foreach (Page page in pageData)
                {
                    lines += page.line.Length;
                    foreach (Line line in page.line) measures += line.meas.Count;
                }
                if (lines == 0) return "not a score: no lines";
                if (measures == 0) return "not a score: no measures";
            }
            return null;
        }

        /// <summary>
        /// Publishes the loaded score into <see cref="OveData"/> and the shared state (the class's own objects,
        /// not copies). Hand data goes out only with <paramref name="withHands"/>.
        /// </summary>
        public void Publish(bool withHands)
        {
            OveData.MidiEvList = midiEvList;
            OveData.YueQi = yueqi;
            if (withHands)
            {
                OveData.LeftHand = LeftHand;
                OveData.RightHand = RightHand;
                OveData.HandData = handData;
            }
            OveData.MidiPowerPercent = midiPowerPercent;
            OveData.MeasStart = measStart;
            if (IsOneLine)
            {
                OveData.StaffCenter = staffCenter;
                OveData.StaffSpace = staffSpace;
                OveData.LineSpace = LineSpace;
                OveData.ScreenLine = lineData;
                OveData.OneScreenLine = oneScreenLine;
                OveData.StaffTop = staffCenter + 2 * LineSpace;
                OveData.TrueLyric = trueLyric;
            }
            else
            {
                OveData.PageData = pageData;
                OveData.MYstaff = myStaff;
                OveData.TrueLyric.Clear();
            }
            ScenePublicVar.midiCountR = midiPowerCuontR;
            ScenePublicVar.midiCountL = midiPowerCuontL;
        }
    }
}
