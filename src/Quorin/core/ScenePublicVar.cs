/*
 * Holds the static state the app's screens share, in public fields that a set of properties reads
 * and writes directly, so a change through either is seen through both at once. Nothing here
 * validates a value, raises an event or takes a lock. The score settings, from the key shift to
 * the sound choice, go back to their defaults together in one reset method, while the rest keep
 * their last value until other code assigns them. The key and octave shifts reach the sound
 * through InterfaceSound, which reads them anew for each note message.
 */
using Quorin.Host.Scene;

namespace Quorin.Core
{
    /// <summary>
    /// App-wide settings and state shared by every screen. Static, defaults set once at process start,
    /// never reset as a whole; the player resets the score settings before each load.
    /// </summary>
    public static class ScenePublicVar
    {
        public static SceneObject waterfall;
        public static SceneObject NoteData;
        public static SceneObject Finger;

        public static bool checkok = false;
        public static int midiCountR = 0;
        public static int midiCountL = 0;
        public static float hw = 2.0f;
        public static int oneScreenPage = 1;
        public static int widthByMe = 1000;
        public static bool allstaff = false;
        public static bool pianoVideo = false;
        /// <summary>
        /// Null until assigned, and the score reset leaves it as it is.
        /// </summary>
        public static byte[] oveByte;
        public static string bleAdress = "";
        public static string banben = "版本：1.9";
        /// <summary>
        /// The 19 is written out here, in banbenhao and, as 1.9, in banben; none is derived from
        /// another, so change them together.
        /// </summary>
        public static string iosAndroid = "&checkandroid=19";
        public static int banbenhao = 19;
        public static bool updata = false;
        public static bool isLogo = false;
        public static ScreenOrientation screenorientation = ScreenOrientation.Unset;
        /// <summary>
        /// Worked out once, when the class's static fields are initialized; a later change of the
        /// data folder is not followed.
        /// </summary>
        public static string bendipath = Path.Combine(AppDataPaths.DataFolder, "qupu");
        public static string bendiqupuname;
        /// <summary>
        /// Added with badu to the pitch of note-on and note-off alike: with 2 here and 12 in badu,
        /// note 60 goes out as 74. A change while a note sounds would give its note-off another
        /// pitch than its note-on.
        /// </summary>
        public static int yidiao = 0;
        public static string yidiaoStr = "";
        public static int badu = 0;
        public static string[] chords = DefaultChords();
        public static string jiezou = "8";
        public static int speed = 0;
        public static string yinse = "0";

        /// <summary>The chord pads a score starts with when its title sets none.</summary>
        public static string[] DefaultChords() =>
            new[] { "C", "Dm", "Em", "F", "G", "Am", "E", "E7", "G7", "C7", "D" };

        /// <summary>Puts the score settings back to their load-time defaults (done before each load).</summary>
        public static void ResetScoreSettings()
        {
            // These values repeat the field initializers, so a changed default has to be changed
            // in both places.
            yidiao = 0;
            yidiaoStr = "";
            badu = 0;
            // A new array each time, so edits to one score's chords cannot carry over into the
            // defaults.
            chords = DefaultChords();
            jiezou = "8";
            speed = 0;
            yinse = "0";
        }

        public static bool CheckOK { get => checkok; set => checkok = value; }
        public static int MidiCountR { get => midiCountR; set => midiCountR = value; }
        public static int MidiCountL { get => midiCountL; set => midiCountL = value; }
        public static float HW { get => hw; set => hw = value; }
        public static int OneScreenPage { get => oneScreenPage; set => oneScreenPage = value; }
        public static int WidthByMe { get => widthByMe; set => widthByMe = value; }
        public static bool Allstaff { get => allstaff; set => allstaff = value; }
        public static bool PianoVideo { get => pianoVideo; set => pianoVideo = value; }
        public static byte[] OveByte { get => oveByte; set => oveByte = value; }
        /// <summary>
        /// Gives the suffix with "check" kept, "&amp;checkandroid=19", where IosAndroid gives
        /// "&amp;android=19".
        /// </summary>
        public static string IosAndroidCheck => iosAndroid;
        public static string Bnben => banben;
        public static int Bnbenhao => banbenhao;
        public static string AleAdress { get => bleAdress; set => bleAdress = value; }
        public static bool Updata { get => updata; set => updata = value; }
        public static bool IsLogo { get => isLogo; set => isLogo = value; }
        public static ScreenOrientation Screenorientation { get => screenorientation; set => screenorientation = value; }
        public static string BendiPath { get => bendipath; set => bendipath = value; }
        public static string Bendiqupuname { get => bendiqupuname; set => bendiqupuname = value; }
        public static int YiDiao { get => yidiao; set => yidiao = value; }
        public static string YiDiaoStr { get => yidiaoStr; set => yidiaoStr = value; }
        public static int BaDu { get => badu; set => badu = value; }
        public static string[] Chords { get => chords; set => chords = value; }
        public static string Jiezou { get => jiezou; set => jiezou = value; }
        public static int Speed { get => speed; set => speed = value; }
        public static string Yinse { get => yinse; set => yinse = value; }

        /// <summary>The version suffix of the site's list, book and download requests.</summary>
        public static string IosAndroid => iosAndroid.Replace("check", "");
    }

    /// <summary>
    /// Unset comes first and so has the value 0, which an unassigned variable of this type also
    /// holds.
    /// </summary>
    public enum ScreenOrientation { Unset, Portrait, Landscape }
}
