using System.Text.Json;

namespace Racer.Game.Backend;

/// <summary>The player's profile records, each one storage object of the "PlayerData" or "PlayerSettings" collection.</summary>
internal static class PlayerDataStack
{
    /// <summary>Not stored: filled from the account's username.</summary>
    public sealed class PlayerName
    {
        public string? Name;
    }

    public sealed class PlayerLevel : IStorageRecord
    {
        public int Level;
        public void WriteMembers(Utf8JsonWriter w) => w.WriteNumber("level", Level);
        public void ReadMembers(JsonElement o) => Level = RecordJson.ReadInt(o, "level");
    }

    public sealed class PlayerCoins : IStorageRecord
    {
        public int Coin;
        public void WriteMembers(Utf8JsonWriter w) => w.WriteNumber("coin", Coin);
        public void ReadMembers(JsonElement o) => Coin = RecordJson.ReadInt(o, "coin");
    }

    public sealed class PlayerDistance : IStorageRecord
    {
        public float Distance;
        public void WriteMembers(Utf8JsonWriter w) => RecordJson.WriteFloat(w, "distance", Distance);
        public void ReadMembers(JsonElement o) => Distance = RecordJson.ReadFloat(o, "distance");
    }

    public sealed class PlayerRanking : IStorageRecord
    {
        public int Ranking;
        public void WriteMembers(Utf8JsonWriter w) => w.WriteNumber("ranking", Ranking);
        public void ReadMembers(JsonElement o) => Ranking = RecordJson.ReadInt(o, "ranking");
    }

    public sealed class PlayerWin : IStorageRecord
    {
        public int Win;
        public void WriteMembers(Utf8JsonWriter w) => w.WriteNumber("win", Win);
        public void ReadMembers(JsonElement o) => Win = RecordJson.ReadInt(o, "win");
    }

    public sealed class PlayerLose : IStorageRecord
    {
        public int Lose;
        public void WriteMembers(Utf8JsonWriter w) => w.WriteNumber("lose", Lose);
        public void ReadMembers(JsonElement o) => Lose = RecordJson.ReadInt(o, "lose");
    }

    public sealed class PlayerExp : IStorageRecord
    {
        public int Exp;
        public void WriteMembers(Utf8JsonWriter w) => w.WriteNumber("exp", Exp);
        public void ReadMembers(JsonElement o) => Exp = RecordJson.ReadInt(o, "exp");
    }

    public sealed class PlayerSettings : IStorageRecord
    {
        public bool MusicOff;
        public bool SoundsOff;
        public bool Vibration;
        public string? Language;
        public bool IsFirstTime;
        public string? PauseTime;
        public string? ResumeTime;
        public string? QuitTime;

        public void WriteMembers(Utf8JsonWriter w)
        {
            w.WriteBoolean("musicOff", MusicOff);
            w.WriteBoolean("soundOff", SoundsOff);
            w.WriteBoolean("vibration", Vibration);
            w.WriteString("language", Language);
            w.WriteBoolean("isFirstTime", IsFirstTime);
            w.WriteString("pauseTime", PauseTime);
            w.WriteString("resumeTime", ResumeTime);
            w.WriteString("quitTime", QuitTime);
        }

        public void ReadMembers(JsonElement o)
        {
            MusicOff = RecordJson.ReadBool(o, "musicOff");
            SoundsOff = RecordJson.ReadBool(o, "soundOff");
            Vibration = RecordJson.ReadBool(o, "vibration");
            Language = RecordJson.ReadText(o, "language");
            IsFirstTime = RecordJson.ReadBool(o, "isFirstTime");
            PauseTime = RecordJson.ReadText(o, "pauseTime");
            ResumeTime = RecordJson.ReadText(o, "resumeTime");
            QuitTime = RecordJson.ReadText(o, "quitTime");
        }
    }
}
