namespace Quorin.Library
{
    /// <summary>One row of a score list. A field the reply does not give stays null.</summary>
    public class MusicInfo
    {
        public string sid;
        public string title;
        /// <summary>Full picture address, or "" when the row has none.</summary>
        public string pic;
        public string author;
        public string price;
        /// <summary>"2" marks a score with hand data and fingering.</summary>
        public string yuyan;
        public string view;
        public string down;
        public string dateline;
        public string id;
    }

    /// <summary>One comment of a score.</summary>
    public class Pinglun
    {
        public string id;
        public string sid;
        public string uid;
        public string author;
        public string message;
        public string dateline;
        /// <summary>Comments per page.</summary>
        public int count;
        /// <summary>All comments of the score.</summary>
        public int counts;
    }

    /// <summary>One book of the book list.</summary>
    public class ItemData
    {
        public string title { get; set; }
        public string price { get; set; }
        public string imgurl { get; set; }
        /// <summary>The book's list address (complete, with the version suffix).</summary>
        public string downurl { get; set; }
        public string zhifa { get; set; }
        public string vidoe { get; set; }
        public string down { get; set; }
        public string downsid { get; set; }
    }

    /// <summary>One category of the book list.</summary>
    public class ListItemData
    {
        public string title { get; set; }
        public List<int> ItemDataNber { get; set; }
        public List<ItemData> ItemDataFenLei { get; set; }
    }
}
