/*
 * Gives each part of the player's profile a typed class whose static table ties JSON names to
 * fields. A record's Members override hands its table to the StorageRecord base, so the record
 * classes hold no parsing or writing code of their own. The tables are shared by all instances of
 * a record type, while the values live in the instance's fields. PlayerName stands apart: it has
 * no table and no storage base.
 */
namespace Racer.Game.Backend;

/// <summary>The player's profile records, each one storage object of the "PlayerData" or "PlayerSettings" collection.</summary>
internal static class PlayerDataStack
{
    /// <summary>Not stored: filled from the account's username.</summary>
    public sealed class PlayerName
    {
        public string? Name;
    }

    public sealed class PlayerLevel : StorageRecord<PlayerLevel>
    {
        /// <summary>
        /// The lambdas receive the record as an argument because this one table serves every
        /// instance. The JSON name is a separate string, so renaming the field leaves stored data
        /// readable, but changing "level" would not.
        /// </summary>
        private static readonly RecordMembers<PlayerLevel> Table = new RecordMembers<PlayerLevel>().Int("level", r => r.Level, (r, v) => r.Level = v);
        public int Level;
        protected override RecordMembers<PlayerLevel> Members => Table;
    }

    public sealed class PlayerCoins : StorageRecord<PlayerCoins>
    {
        private static readonly RecordMembers<PlayerCoins> Table = new RecordMembers<PlayerCoins>().Int("coin", r => r.Coin, (r, v) => r.Coin = v);
        public int Coin;
        protected override RecordMembers<PlayerCoins> Members => Table;
    }

    public sealed class PlayerDistance : StorageRecord<PlayerDistance>
    {
        private static readonly RecordMembers<PlayerDistance> Table = new RecordMembers<PlayerDistance>().Float("distance", r => r.Distance, (r, v) => r.Distance = v);
        /// <summary>
        /// In kilometres. PlayerDataRaceProfile passes on only finite amounts above zero, so a race
        /// that covered 0 km causes no update.
        /// </summary>
        public float Distance;
        protected override RecordMembers<PlayerDistance> Members => Table;
    }

    public sealed class PlayerRanking : StorageRecord<PlayerRanking>
    {
        private static readonly RecordMembers<PlayerRanking> Table = new RecordMembers<PlayerRanking>().Int("ranking", r => r.Ranking, (r, v) => r.Ranking = v);
        public int Ranking;
        protected override RecordMembers<PlayerRanking> Members => Table;
    }

    public sealed class PlayerWin : StorageRecord<PlayerWin>
    {
        private static readonly RecordMembers<PlayerWin> Table = new RecordMembers<PlayerWin>().Int("win", r => r.Win, (r, v) => r.Win = v);
        /// <summary>
        /// The relay adds online wins on the server and sends the new total, and
        /// PlayerDataRaceProfile.Won does nothing; adding one on the client too would count the
        /// same win twice.
        /// </summary>
        public int Win;
        protected override RecordMembers<PlayerWin> Members => Table;
    }

    public sealed class PlayerLose : StorageRecord<PlayerLose>
    {
        private static readonly RecordMembers<PlayerLose> Table = new RecordMembers<PlayerLose>().Int("lose", r => r.Lose, (r, v) => r.Lose = v);
        public int Lose;
        protected override RecordMembers<PlayerLose> Members => Table;
    }

    public sealed class PlayerExp : StorageRecord<PlayerExp>
    {
        private static readonly RecordMembers<PlayerExp> Table = new RecordMembers<PlayerExp>().Int("exp", r => r.Exp, (r, v) => r.Exp = v);
        public int Exp;
        protected override RecordMembers<PlayerExp> Members => Table;
    }

    public sealed class PlayerSettings : StorageRecord<PlayerSettings>
    {
        /// <summary>
        /// The stored name "soundOff" is singular while its field is SoundsOff, so neither can be
        /// derived from the other.
        /// </summary>
        private static readonly RecordMembers<PlayerSettings> Table = new RecordMembers<PlayerSettings>()
            .Bool("musicOff", r => r.MusicOff, (r, v) => r.MusicOff = v)
            .Bool("soundOff", r => r.SoundsOff, (r, v) => r.SoundsOff = v)
            .Bool("vibration", r => r.Vibration, (r, v) => r.Vibration = v)
            .Text("language", r => r.Language, (r, v) => r.Language = v)
            .Bool("isFirstTime", r => r.IsFirstTime, (r, v) => r.IsFirstTime = v)
            .Text("pauseTime", r => r.PauseTime, (r, v) => r.PauseTime = v)
            .Text("resumeTime", r => r.ResumeTime, (r, v) => r.ResumeTime = v)
            .Text("quitTime", r => r.QuitTime, (r, v) => r.QuitTime = v);

        /// <summary>
        /// The two Off flags are inverted compared with Vibration: a new record, with every flag
        /// false, has music and sound on but vibration off.
        /// </summary>
        public bool MusicOff;
        public bool SoundsOff;
        public bool Vibration;
        public string? Language;
        public bool IsFirstTime;
        public string? PauseTime;
        public string? ResumeTime;
        public string? QuitTime;

        protected override RecordMembers<PlayerSettings> Members => Table;
    }
}
