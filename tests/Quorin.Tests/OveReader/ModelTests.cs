/*
 * Guards the plain data types behind the reader: the state of freshly constructed records, the
 * numeric values of enumeration members, and the index order in which HandDataValues reaches the
 * fields of HandData. Nothing is loaded and no static state is touched, so the class needs no
 * shared collection.
 */
using Overture;
using static Overture.OveEnum;

namespace Quorin.Tests.OveReader
{
    public class ModelTests
    {
        [Fact]
        public void Records_start_as_the_reader_expects()
        {
            var m = new Meas(2);
            // 10000 acts as "no key": OveReaderCore.MeasOffset gives it no width.
            Assert.Equal(10000, m.key);
            Assert.Equal(new[] { ClefType.Clef_Treble, ClefType.Clef_Treble }, m.clef);
            Assert.Equal(2, m.measBdatData.Length);
            Assert.All(m.measBdatData, d => Assert.Empty(d.noteData));
            // The tracks need separate objects, or notes added to one would show up in the other.
            Assert.NotSame(m.measBdatData[0], m.measBdatData[1]);

            Assert.Empty(new Page(2, 0).line);
            var page = new Page(2, 3);
            Assert.Equal(3, page.line.Length);
            Assert.All(page.line, l => { Assert.Equal(2, l.staff.Length); Assert.Empty(l.meas); });
            Assert.Equal("", new Geci().lyric);
        }

        [Theory]
        [InlineData(typeof(ArticulationType), "Articulation_Open_String", 48)]
        [InlineData(typeof(ArticulationType), "Articulation_Guitar_Wow_Wow", 81)]
        [InlineData(typeof(ArticulationType), "Articulation_Guitar_Pluck", 107)]
        [InlineData(typeof(ArticulationType), "Articulation_None", 255)]
        [InlineData(typeof(HarmonyType), "Harmony_None", 70)]
        [InlineData(typeof(MusicDataType), "MusicData_None", 27)]
        [InlineData(typeof(NoteHeadType), "NoteHead_Open_Ti", 21)]
        [InlineData(typeof(AccidentalType), "UnShow", 14)]
        [InlineData(typeof(BdatType), "Bdat_None", 256)]
        [InlineData(typeof(KeyType), "Key_Sharp_7", 14)]
        [InlineData(typeof(MidiRepeat), "RepeatJump2", 12)]
        public void Enumeration_values_are_exact(Type type, string name, int value)
        {
            // Enum.Parse throws on an unknown name, so a renamed member fails here as well as a
            // renumbered one.
            Assert.Equal(value, (int)Enum.Parse(type, name));
        }

        [Fact]
        public void Pose_values_follow_the_file_order()
        {
            var h = new HandData();
            // Each slot is filled with its own index, so a field's value tells which slot it
            // belongs to.
            for (int i = 0; i < HandDataValues.Count; i++) HandDataValues.Set(h, i, i);
            Assert.Equal(0, h.x_Pos_arm);
            Assert.Equal(11, h.z_Rot_finesse);
            Assert.Equal(107, h.z_Rot_thumb3);
            Assert.Equal(66, HandDataValues.Get(h, 66));
        }
    }
}
