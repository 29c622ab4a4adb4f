using System.Numerics;
using Overture;
using Quorin.Core;

namespace Quorin.Player
{
    /// <summary>
    /// Follow mode: the next group of notes is lit on the screen and on the keyboard, and the player waits for
    /// the keyboard's notes (host message ReceiveBleMidi) before moving on to the following group.
    /// </summary>
    public partial class MusicPlay
    {
        /// <summary>Places the hands for the follow position (the hand animation hooks in here).</summary>
        public Action FindHandGentan = () => { };

        /// <summary>Host message ReceiveBleMidi: the keyboard's MIDI bytes as hex text.</summary>
        public void ReceiveBleMidi(string hex) => ReceiveMidi(HostText.strToToHexByte(hex), false);

        bool Selected(MidEvent ev) => FollowMode.Selected(ev, right, left);

        /// <summary>The event list the awaited group was taken from.</summary>
        List<MidEvent> awaitedFrom;

        /// <summary>Lights and awaits the next group of notes from the follow cursor.</summary>
        public void FindNoteOn()
        {
            currentMidi.Clear();
            KeyColorClearn();
            var list = OveData.MidiEvList;
            if (list == null || list.Count == 0) return;
            if (isPubuliu == 3) { FindRightHandGroup(list); return; }

            // The search also passes over an unselected note-on at the cursor: otherwise a group of the other
            // hand would be "found" with nothing in it to await.
            bool found = gentanIndex >= 0 && gentanIndex < list.Count && FollowMode.IsNoteOn(list[gentanIndex]) && Selected(list[gentanIndex]);
            // Twice round the list at most: a score without a selected note-on awaits nothing.
            for (int steps = 0; !found && steps <= 2 * list.Count; steps++)
            {
                gentanIndex++;
                if (gentanIndex >= list.Count - 1)
                {
                    gentanIndex = 0;
                    isPlaying = false;
                    ChuShiHua();
                }
                MidiEventIndex = gentanIndex;
                var ev = list[gentanIndex];
                if (ev.eventType == EventMarks.TimeSignatureMark && taban) shijiantaban = true;
                if (ev.eventType == EventMarks.Controller && ev.vaule1 == 64) taban = ev.vaule2 >= 64;
                found = FollowMode.IsNoteOn(ev) && Selected(ev);
            }
            if (!found) return;
            CollectGroup(list, ev => Selected(ev), true);
        }

        /// <summary>The right-hand zoom view: right-hand groups only, tempo marks taken on the way, no key lights.</summary>
        void FindRightHandGroup(List<MidEvent> list)
        {
            bool IsRight(MidEvent ev) => FollowMode.IsNoteOn(ev) && ev.track == 0;
            if (gentanIndex < 0 || gentanIndex >= list.Count) gentanIndex = 0;
            bool found = IsRight(list[gentanIndex]);
            for (int steps = 0; !found && steps <= 2 * list.Count; steps++)
            {
                var ev = list[gentanIndex];
                if (ev.eventType == EventMarks.TempoMark) SetTempo(ev.vaule1);
                gentanIndex++;
                if (gentanIndex >= list.Count - 1)
                {
                    gentanIndex = 0;
                    MidiEventIndex = 0;
                    Later(() => { isPlaying = false; ChuShiHua(); }, 2f);
                    gentanIndex = Math.Min(1, list.Count - 1);
                }
                found = IsRight(list[gentanIndex]);
            }
            if (!found) return;
            MidiEventIndex = gentanIndex;
            CollectGroup(list, ev => ev.track == 0, false);
        }

        /// <summary>
        /// Awaits every selected note-on that starts with the event at the cursor, colours its key and (when
        /// asked) lights it on the keyboard; the cursor ends on the last event of the group.
        /// </summary>
        void CollectGroup(List<MidEvent> list, Func<MidEvent, bool> take, bool keyLights)
        {
            awaitedFrom = list;
            int start = list[gentanIndex].startTime, i = gentanIndex;
            for (; i < list.Count && list[i].startTime == start; i++)
            {
                var ev = list[i];
                if (!FollowMode.IsNoteOn(ev) || !take(ev)) continue;
                currentMidi.Add(i);
                KeyLigth(ev, false);
                if (keyLights) Send2BLE(new[] { ev.eventType, (byte)ev.vaule1, (byte)ev.vaule2 }, ev.track + 1);
            }
            gentanIndex = i - 1;
        }

        /// <summary>
        /// The keyboard's notes: they press and release the on-screen keys; while playback stands still a
        /// note-on ticks off the awaited note of that number, and a complete group brings on the next one.
        /// </summary>
        public void ReceiveMidi(byte[] bytes, bool touch)
        {
            foreach (var (status, note, velocity) in FollowMode.Messages(bytes))
            {
                int kind = status & 0xF0;
                if (kind == 0x90 && velocity > 0) NoteFromKeyboard(note);
                else if (kind == 0x80 || kind == 0x90) PressKeyModel(note, false);
            }
        }

        void NoteFromKeyboard(int note)
        {
            PressKeyModel(note, true);
            if (isPlaying) return;
            var list = OveData.MidiEvList;
            for (int k = 0; k < currentMidi.Count; k++)
            {
                var ev = list[currentMidi[k]];
                if (ev.vaule1 != note) continue;
                Send2BLE(new byte[] { 0x80, (byte)note, 0 }, 1);
                KeyLigth(ev, true);
                currentMidi.RemoveAt(k);
                break;
            }
            if (currentMidi.Count == 0) FollowNextGroup();
        }

        /// <summary>
        /// The awaited group is complete (or nothing was awaited): the next group is lit and awaited, and the
        /// play time, the hands, the waterfall and the finger lane move to its start.
        /// </summary>
        public void FollowNextGroup()
        {
            var list = OveData.MidiEvList;
            if (list == null || list.Count == 0) return;
            gentanIndex++;
            FindNoteOn();
            if (gentanIndex < 0 || gentanIndex >= list.Count) return;
            MidiTime = list[gentanIndex].startTime;
            FindHandGentan();
            PlaceLanes(MidiTime);
        }

        /// <summary>Follow mode ends without its group: the awaited keys' lights go off on the keyboard.</summary>
        void DropAwaited()
        {
            // the list the group came from: a load publishes the new score's list before its reset
            var list = awaitedFrom ?? OveData.MidiEvList;
            foreach (int i in currentMidi)
                if (i >= 0 && i < list.Count) Send2BLE(new byte[] { 0x80, (byte)list[i].vaule1, 0 }, 1);
            currentMidi.Clear();
        }

        /// <summary>Moves the key model of a note down to its press depth, or back up.</summary>
        public void PressKeyModel(int note, bool down)
        {
            if (note < LowestKey || note > HighestKey) return;
            var key = keyModels[note];
            if (key == null || key.children.Count == 0) return;
            var p = key.children[0].localPosition;
            key.children[0].localPosition = new Vector3(p.X, down ? FollowMode.PressDepth(note) : 0, p.Z);
        }
    }
}
