using Quorin.Core;

namespace Overture
{
    // The load driver: walk the file, build the event list, publish, draw.
    public abstract partial class OveReaderCore
    {
        /// <summary>The renderer's drawing of a loaded score; set by the renderer, none in a build without it.</summary>
        public static Action<OveReaderCore> DrawMusicHandler;

        /// <summary>Draws the score (through the renderer's handler); the last step of a load.</summary>
        public void DrawMusic()
        {
            DrawMusicHandler?.Invoke(this);
        }

        /// <summary>Loads a score that carries hand data and fingering: refuses a score whose fingering
        /// does not give every sounding note of a measure one finger digit.</summary>
        public bool OveFile(byte[] oveByte) => Load(oveByte, withHands: true);

        /// <summary>Loads a score without the finger test, the fingering and the hand data.</summary>
        public bool OveFile2(byte[] oveByte) => Load(oveByte, withHands: false);

        /// <summary>Everything up to publishing: walk, fingering, doubles, merge, sort, links and pose
        /// indices. Fails with <see cref="OveFormatException"/> (or any other exception of a bad file).</summary>
        public void BuildEventList(byte[] oveByte, bool withHands)
        {
            if (IsOneLine) SetStaffCenter();
            ReserveEventLists(oveByte?.Length ?? 0);
            loadStream(oveByte);
            RequireWholeScore();
            if (withHands && !NoteFingerOK)
                throw new FingeringMismatchException("a measure's fingering digits do not match its notes");
            if (withHands)
            {
                MidiAddFinger(RightNoteOnList, lyricRightData, 0);
                MidiAddFinger(LeftNoteOnList, lyricLeftData, 1);
            }
            MidiPower();
            ReleaseBeforeRestrike(RightNoteOnList);
            ReleaseBeforeRestrike(LeftNoteOnList);
            midiEvList.EnsureCapacity(midiEvList.Count + RightNoteOnList.Count + LeftNoteOnList.Count + banzouEvList.Count);
            midiEvList.AddRange(RightNoteOnList);
            midiEvList.AddRange(LeftNoteOnList);
            midiEvList.AddRange(banzouEvList);
            SortEventList(midiEvList);
            FindRepeat();
            FindHnadIndex();
            // the hands would play a pose the file does not hold: the hand data is damaged
            if (withHands && missingPose != null)
                throw Bad($"a hand timeline names the pose \"{Quorin.Core.LogText.Quote(missingPose)}\", which is not among the file's poses (DATA)");
        }

        /// <summary>Sizes the event lists for the file once, from its length (a note entry is 16 bytes of a
        /// record of at least 20 and makes two events), so that long scores do not regrow them note by note.</summary>
        /// <remarks>These arrays lie in the large-object heap, and its budget running out is what sets off the
        /// full collection of loads in a row: taken first thing, they set it off while only the previous score
        /// is alive. Kept from load to load instead (or taken later), they leave the youngest generation's budget
        /// to set off the collections, which then keep every earlier score alive through the dead event lists
        /// still in the large-object heap: a dense score's loads in a row had pauses of 40-120 ms.</remarks>
        void ReserveEventLists(int fileLength)
        {
            midiEvList.EnsureCapacity(fileLength / 12);
            RightNoteOnList.EnsureCapacity(fileLength / 40);
            LeftNoteOnList.EnsureCapacity(fileLength / 40);
        }

        bool Load(byte[] oveByte, bool withHands)
        {
            var settingsBefore = ScoreSettingsSnapshot.Take();
            OveDataSnapshot publishedBefore = null;
            try
            {
                error = null;
                BuildEventList(oveByte, withHands);
                publishedBefore = OveDataSnapshot.Take();
                Publish(withHands);
                DrawMusic();
                ClearData();
                return true;
            }
            catch (Exception ex)
            {
                // memory running out is answered like any other failure: the previous score is put back
                error = Reason(ex);
                settingsBefore.Restore();
                publishedBefore?.Restore();
                return false;
            }
        }

        /// <summary>
        /// The reading steps of a load alone: the one-line classes' staff centre, then the walk of the whole file.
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
                RequireWholeScore();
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
            catch (Exception e)
            {
                error = Reason(e);
            }
            return false;
        }

        static string Reason(Exception e) => e switch
        {
            OveFormatException or FingeringMismatchException => e.Message,
            OutOfMemoryException => "not enough memory to read and draw the score",
            _ => $"{e.GetType().Name}: {e.Message}",
        };

        /// <summary>Fails the load when the walked data is no score, or ends short of what it declared.</summary>
        void RequireWholeScore()
        {
            string why = NotAScore() ?? Incomplete();
            if (why != null) throw Bad(why);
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

        /// <summary>Puts this load's lists and numbers into <see cref="OveData"/> and its settings into
        /// <see cref="ScenePublicVar"/> (the same list objects, not copies); the other layout's lists are
        /// emptied.</summary>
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
                OveData.OneLineStaves = OneLineStaves;
                OveData.TrueLyric = trueLyric;
                // nothing reads the pages of a one-line score: a score read earlier in pages goes with them
                OveData.PageData = new List<Page>();
                OveData.MYstaff = new List<StaffLine>();
            }
            else
            {
                OveData.PageData = pageData;
                OveData.MYstaff = myStaff;
                OveData.TrueLyric.Clear();
                OveData.ScreenLine = new List<Line>();
                OveData.OneScreenLine = new List<float[]>();
            }
            ScenePublicVar.midiCountR = midiPowerCuontR;
            ScenePublicVar.midiCountL = midiPowerCuontL;
            titleSettings.Publish();
        }
    }

    /// <summary>A score loaded with hand data whose fingering digits do not match its notes.</summary>
    public class FingeringMismatchException : Exception
    {
        public FingeringMismatchException(string message) : base(message) { }
    }

    /// <summary>The score settings of the shared state as they were before a load, put back when it fails.</summary>
    public sealed class ScoreSettingsSnapshot
    {
        int yidiao, badu, speed, midiCountR, midiCountL;
        string yidiaoStr, jiezou, yinse;
        string[] chords;

        public static ScoreSettingsSnapshot Take() => new()
        {
            yidiao = ScenePublicVar.yidiao,
            yidiaoStr = ScenePublicVar.yidiaoStr,
            badu = ScenePublicVar.badu,
            chords = ScenePublicVar.chords,
            jiezou = ScenePublicVar.jiezou,
            speed = ScenePublicVar.speed,
            yinse = ScenePublicVar.yinse,
            midiCountR = ScenePublicVar.midiCountR,
            midiCountL = ScenePublicVar.midiCountL,
        };

        public void Restore()
        {
            ScenePublicVar.yidiao = yidiao;
            ScenePublicVar.yidiaoStr = yidiaoStr;
            ScenePublicVar.badu = badu;
            ScenePublicVar.chords = chords;
            ScenePublicVar.jiezou = jiezou;
            ScenePublicVar.speed = speed;
            ScenePublicVar.yinse = yinse;
            ScenePublicVar.midiCountR = midiCountR;
            ScenePublicVar.midiCountL = midiCountL;
        }
    }

    /// <summary>The published score as it was before a load, put back when drawing the new one fails.</summary>
    sealed class OveDataSnapshot
    {
        List<Page> pageData;
        List<MidEvent> midiEvList;
        List<int> yueQi;
        List<Hand> rightHand, leftHand;
        List<HandData> handData;
        List<Line> screenLine;
        List<float[]> oneScreenLine;
        int midiPowerPercent, staffSpace, lineSpace, oneLineStaves;
        float staffCenter, staffTop;
        MidEvent measStart;
        List<StaffLine> myStaff;
        List<Geci> trueLyric;
        Geci[] trueLyricItems;

        public static OveDataSnapshot Take() => new()
        {
            pageData = OveData.PageData,
            midiEvList = OveData.MidiEvList,
            yueQi = OveData.YueQi,
            rightHand = OveData.RightHand,
            leftHand = OveData.LeftHand,
            handData = OveData.HandData,
            screenLine = OveData.ScreenLine,
            oneScreenLine = OveData.OneScreenLine,
            midiPowerPercent = OveData.MidiPowerPercent,
            staffCenter = OveData.StaffCenter,
            staffSpace = OveData.StaffSpace,
            lineSpace = OveData.LineSpace,
            staffTop = OveData.StaffTop,
            oneLineStaves = OveData.OneLineStaves,
            measStart = OveData.MeasStart,
            myStaff = OveData.MYstaff,
            trueLyric = OveData.TrueLyric,
            trueLyricItems = OveData.TrueLyric.ToArray(),
        };

        public void Restore()
        {
            OveData.PageData = pageData;
            OveData.MidiEvList = midiEvList;
            OveData.YueQi = yueQi;
            OveData.RightHand = rightHand;
            OveData.LeftHand = leftHand;
            OveData.HandData = handData;
            OveData.ScreenLine = screenLine;
            OveData.OneScreenLine = oneScreenLine;
            OveData.MidiPowerPercent = midiPowerPercent;
            OveData.StaffCenter = staffCenter;
            OveData.StaffSpace = staffSpace;
            OveData.LineSpace = lineSpace;
            OveData.StaffTop = staffTop;
            OveData.OneLineStaves = oneLineStaves;
            OveData.MeasStart = measStart;
            OveData.MYstaff = myStaff;
            trueLyric.Clear();
            trueLyric.AddRange(trueLyricItems);
            OveData.TrueLyric = trueLyric;
        }
    }
}
