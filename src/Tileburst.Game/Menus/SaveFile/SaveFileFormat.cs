namespace Tileburst.Game;

/// <summary>The names and numbers the save file's records carry; writer and reader share them.</summary>
internal static class SaveFileFormat
{
    public const string FileName = "player.dat";
    public const string AsideSuffix = ".bad";

    /// <summary>The same in every file the game writes; a reader matches only the simple name.</summary>
    public const string LibraryName = "Tileburst.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string LibrarySimpleName = "Tileburst.Game";
    public const string ClassName = "SaveData";
    public const string IsActiveMember = "isActive";
    public const string HighScoresMember = "highScores";
    public const string StarsMember = "stars";

    public const int RootId = 1;
    public const int HeaderId = -1;
    public const int MajorVersion = 1;
    public const int MinorVersion = 0;
    public const int LibraryId = 2;
    public const int IsActiveId = 3;
    public const int HighScoresId = 4;
    public const int StarsId = 5;

    // RecordTypeEnum, BinaryTypeEnum and PrimitiveTypeEnum values of [MS-NRBF].
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte MemberReference = 9;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ArraySinglePrimitive = 15;
    public const byte PrimitiveArrayType = 7;
    public const byte BooleanType = 1;
    public const byte Int32Type = 8;

    /// <summary>
    /// Far above any real save (a fresh one is about 9 kB; this holds over 100 000 levels), and low
    /// enough that a hostile file cannot make loading costly.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;
}
