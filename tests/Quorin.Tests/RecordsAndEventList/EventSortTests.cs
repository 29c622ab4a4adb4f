using Overture;

namespace Quorin.Tests.RecordsAndEventList
{
    /// <summary>The merged event list's sort: by start tick, ties kept in list order, whatever the ticks' range.</summary>
    public class EventSortTests
    {
        [Theory]
        [InlineData(0, 1)]               // one entry
        [InlineData(0, 40)]              // small range, many ties
        [InlineData(-3, 3000)]           // marks before tick 0
        [InlineData(-3, 2_000_000)]      // two digit passes
        [InlineData(-5, 1 << 30)]        // three digit passes
        [InlineData(int.MinValue / 2, int.MaxValue / 2)]
        public void Sorts_by_tick_and_keeps_list_order_among_equal_ticks(int lowest, int highest)
        {
            var random = new Random(lowest ^ highest);
            var events = new List<MidEvent>();
            for (int i = 0; i < 5000; i++)
            {
                // few distinct ticks so that ties are common
                int tick = random.Next(4) == 0 ? lowest : random.Next(8) == 0 ? highest : lowest + (int)((long)(highest - lowest) * random.Next(50) / 50);
                events.Add(new MidEvent { startTime = tick, vaule1 = i });
            }
            List<MidEvent> expected = events.Select((e, i) => (e, i)).OrderBy(p => p.e.startTime).ThenBy(p => p.i).Select(p => p.e).ToList();

            OveReaderCore.SortEventList(events);

            Assert.Equal(expected.Select(e => e.vaule1), events.Select(e => e.vaule1));
        }

        [Fact]
        public void An_empty_or_sorted_list_is_left_as_it_is()
        {
            var empty = new List<MidEvent>();
            OveReaderCore.SortEventList(empty);
            Assert.Empty(empty);
            var sorted = Enumerable.Range(0, 10).Select(i => new MidEvent { startTime = i / 3, vaule1 = i }).ToList();
            var before = sorted.ToList();
            OveReaderCore.SortEventList(sorted);
            Assert.Equal(before, sorted);
        }
    }
}
