using Overture;

namespace Quorin.Player
{
    public enum ScoreClass { OveParse, OveParse2, OveParse3, OveParse4 }

    /// <summary>Which score class reads a score: numbered or staff notation, one line or pages.</summary>
    public static class ScoreClassChoice
    {
        public static ScoreClass Choose(OveEnum.JwpNote jwp, bool allstaff)
        {
            bool numbered = jwp == OveEnum.JwpNote.ShouDiaoJianPu || jwp == OveEnum.JwpNote.GuDingJianPu;
            if (numbered) return allstaff ? ScoreClass.OveParse4 : ScoreClass.OveParse3;
            return allstaff ? ScoreClass.OveParse2 : ScoreClass.OveParse;
        }

        /// <summary>Reads and draws the score with a new instance of the class; with hands the fingering is required.</summary>
        public static bool Load(ScoreClass which, bool hands, byte[] ove) => Load(Create(which), hands, ove);

        public static bool Load(OveReaderCore reader, bool hands, byte[] ove)
        {
            if (ove == null) return false;
            bool ok = hands ? reader.OveFile(ove) : reader.OveFile2(ove);
            if (!ok) Quorin.Host.HostLog.Warn($"{reader.GetType().Name} could not load the score: {Quorin.Core.LogText.Quote(reader.error)}");
            return ok;
        }

        public static OveReaderCore Create(ScoreClass which) => which switch
        {
            ScoreClass.OveParse => new OveParse(),
            ScoreClass.OveParse2 => new OveParse2(),
            ScoreClass.OveParse3 => new OveParse3(),
            _ => new OveParse4(),
        };
    }
}
