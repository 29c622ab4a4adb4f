using Overture;
using Quorin.Player;
using Quorin.SiteStandIn;

namespace Quorin.Tests.Site
{
    [Collection("static state")]
    public class StandInHandScoreTests
    {
        /// <summary>A score the list marks with hand shapes comes as ".pianoVideo", which the player reads with
        /// the finger test: its file must carry fingering, whatever folder of test scores the stand-in has.</summary>
        [Fact]
        public void A_hand_shape_score_downloads_as_a_file_the_player_can_load_with_its_fingering()
        {
            var site = new StandInSite { Log = _ => { }, ScoresFolder = Quorin.Tests.Support.TestData.Sub("ove") };
            var s = site.Catalogue.Scores.First(x => x.yuyan == "2");
            var package = ScorePackage.Read(site.MakePackage(s));
            Assert.Equal(true, package.HasHands);
            Assert.Equal(ZipResult.Extracted, ScoreZip.Extract(package.zip, out var ove));
            var drawing = OveReaderCore.DrawMusicHandler;
            OveReaderCore.DrawMusicHandler = null;
            try
            {
                var reader = new OveParse();
                Assert.True(reader.OveFile(ove), reader.error);
                Assert.NotEmpty(OveData.RightHand);
            }
            finally { OveData.RightHand = new List<Hand>(); OveData.LeftHand = new List<Hand>(); OveReaderCore.DrawMusicHandler = drawing; }
        }
    }
}
