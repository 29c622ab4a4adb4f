using System.Numerics;
using Overture;
using Quorin.Core;
using Quorin.Host.Desktop;
using Quorin.Host.Dialogs;
using Quorin.Host.Scene;
using Quorin.Host.UI;
using Quorin.Render;
using Raylib_cs;

namespace Quorin.Player
{
    /// <summary>
    /// Touches on the score area: a tap in the one-line score view seeks to the tapped note and lights its
    /// group for practice; long horizontal drags scroll the line; in the page layout swipes turn pages and
    /// vertical drags scroll; in the right-hand zoom view a drag pans the play camera.
    /// </summary>
    public partial class MusicPlay
    {
        /// <summary>Where the finger went down, in pixels with the origin at the bottom left.</summary>
        public Vector2 touchfirst;

        /// <summary>Pixels a one-line drag must pass before it scrolls; the scroll per event is the drag / 50.</summary>
        public const int DragScrollThreshold = 200, DragScrollDivisor = 50;
        /// <summary>Pixels a page swipe must pass.</summary>
        public const int PageSwipeThreshold = 100;

        /// <summary>True when the pointer (pixels, origin bottom left) lies on an element of the user interface.</summary>
        public static Func<Vector2, bool> PointerOverUi = p => UiInput.IsPointerOver(new Vector2(p.X, Screen.height - p.Y));

        public bool IsPointerOverUIObject(Vector2 pointer) => PointerOverUi(pointer);

        /// <summary>The desktop's pointer, once per frame: the left mouse button is the finger.</summary>
        void PollPointer()
        {
            if (!Raylib.IsWindowReady() || DialogHost.BlocksInput) return;
            var m = PointerButton.Position;
            var p = new Vector2(m.X, Screen.height - m.Y);
            bool down = PointerButton.Pressed, up = PointerButton.Released;
            if (down) PosIndex(p, true, false);
            if (up) PosIndex(p, false, true);
            if (!down && !up && PointerButton.Down) PosIndex(p, false, false);
        }

        /// <summary>
        /// One pointer event on the score area: the pointer in pixels (origin bottom left), whether the finger
        /// went down or came up in this event.
        /// </summary>
        public void PosIndex(Vector2 pointer, bool down, bool up)
        {
            var list = OveData.MidiEvList;
            if (list == null || list.Count == 0 || isPubuliu == 1) return;
            if (IsPointerOverUIObject(pointer))
            {
                // a drag that ends on the interface is over: the camera follows the notes again
                if (up) touched = false;
                return;
            }
            if (down)
            {
                touched = true;
                touchfirst = pointer;
            }
            if (up && touched)
            {
                Release(list, pointer);
                return;
            }
            if (touched && !ScenePublicVar.allstaff) Drag(pointer);
        }

        void Release(List<MidEvent> list, Vector2 pointer)
        {
            foreach (int i in currentMidi) Send2BLE(new byte[] { 0x80, (byte)list[i].vaule1, 0 }, 1);
            if (ScenePublicVar.allstaff) SwipePages(pointer);
            else if (isPubuliu == 0) SeekTo(pointer);
            if (isPlaying && isPubuliu == 0)
            {
                isPlaying = false;
                InterfaceSound.SendMessageSynth(0xB0, 120, 0);
            }
            touched = false;
        }

        void SwipePages(Vector2 up)
        {
            float dx = up.X - touchfirst.X, dy = touchfirst.Y - up.Y;
            if (Math.Abs(dx) < Math.Abs(dy)) ScoreCamera.MoveCamera4(dy);
            float x = ScoreCamera.GetCamPosX().X;
            int pages = OveData.PageData?.Count ?? 0, wp = ScenePublicVar.widthByMe, h = wp / 2;
            if (dx < -PageSwipeThreshold && x < (pages - 1) * wp + h - 20) ScoreCamera.MoveCamera5(true);
            else if (dx > PageSwipeThreshold && x > h + 20) ScoreCamera.MoveCamera5(false);
        }

        /// <summary>The tap of the one-line score view: play position, hands, play line and channel state go to the tapped note.</summary>
        void SeekTo(Vector2 up)
        {
            TenKeyWhite();
            var list = OveData.MidiEvList;
            int b = FindMidiIndex3(ScoreCamera.GetScreenToWorldPoint(up.X, Screen.height - up.Y).X);
            if (b < 0) return;
            MidiEventIndex = b;
            MidiTime = list[b].startTime;
            FindHandIndex();
            if (palyLine != null) palyLine.localPosition = new Vector3(list[b].x, palyLine.localPosition.Y, 0);
            ControllerChase();
        }

        void Drag(Vector2 pointer)
        {
            if (isPubuliu == 0)
            {
                int dx = (int)(pointer.X - touchfirst.X);
                if (dx < -DragScrollThreshold || dx > DragScrollThreshold) ScoreCamera.MoveCamera8(dx / DragScrollDivisor);
            }
            else if (isPubuliu == 3 && touchfirst.Y > 250 && playCam != null)
            {
                var cam = playCam.gameObject;
                float v = 2 * playCam.orthographicSize * Screen.width / Screen.height, cx = cam.localPosition.X;
                var p = cam.localPosition;
                if (pointer.X - touchfirst.X > 100 && cx - v / 2 > -0.8f) cam.localPosition = new Vector3(p.X - 0.005f, p.Y, p.Z);
                else if (touchfirst.X - pointer.X > 100 && cx + v / 2 < 0.745f) cam.localPosition = new Vector3(p.X + 0.005f, p.Y, p.Z);
            }
        }

        static bool IsHandNote(MidEvent ev) => FollowMode.IsNoteOn(ev) && (ev.track == 0 || ev.track == 1);

        /// <summary>
        /// The event index for a tapped score x: the first note-on of either hand at or right of it, whose group
        /// is then lit and awaited; right of the last note, the last note-on (nothing lit). Tempo marks on the
        /// way set the speed as playback does. −1 when the score has no note-on of either hand.
        /// </summary>
        public int FindMidiIndex3(float x)
        {
            var list = OveData.MidiEvList;
            int last = -1;
            for (int i = 0; i < list.Count; i++)
            {
                var ev = list[i];
                if (ev.eventType == EventMarks.TempoMark) SetTempo(ev.vaule1);
                if (!IsHandNote(ev)) continue;
                last = i;
                if (ev.x < x) continue;
                gentanIndex = i;
                FindNoteOn();
                return i;
            }
            return last;
        }

        /// <summary>Sends again the latest aftertouch, controller, program, pressure and bend at or before the play position.</summary>
        public void ControllerChase()
        {
            foreach (var ev in Quorin.Player.ControllerChase.Latest(OveData.MidiEvList, MidiEventIndex))
            {
                InterfaceSound.SendMessageSynth(ev.eventType & 0xF0, ev.vaule1, ev.vaule2);
                Send2BLE(new[] { ev.eventType, (byte)ev.vaule1, (byte)ev.vaule2 }, ev.track + 1);
            }
        }
    }
}
