using System.Text;

namespace Tileburst.Tests.Support;

/// <summary>
/// Writes [MS-NRBF] records one by one, so tests can build conforming streams the game's writer never
/// produces (other orders, other record kinds) as well as malformed ones.
/// </summary>
internal sealed class NrbfBuilder
{
    public const string GameLibrary = "Tileburst.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private readonly MemoryStream stream = new();
    private readonly BinaryWriter writer;

    public NrbfBuilder() => writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);

    public NrbfBuilder Header(int rootId = 1)
    {
        writer.Write((byte)0);
        writer.Write(rootId);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
        return this;
    }

    public NrbfBuilder Library(int id = 2, string name = GameLibrary)
    {
        writer.Write((byte)12);
        writer.Write(id);
        writer.Write(name);
        return this;
    }

    /// <summary>A ClassWithMembersAndTypes record whose members are all primitive arrays (BinaryType 7).</summary>
    public NrbfBuilder ClassOfArrays(int id, string name, int libraryId, params (string Member, byte Primitive)[] members) =>
        Class(id, name, libraryId, members.Select(m => (m.Member, (byte)7, (byte?)m.Primitive)).ToArray());

    /// <summary>A ClassWithMembersAndTypes record; Info is the PrimitiveTypeEnum of Primitive / PrimitiveArray members.</summary>
    public NrbfBuilder Class(int id, string name, int libraryId, params (string Member, byte BinaryType, byte? Info)[] members)
    {
        writer.Write((byte)5);
        writer.Write(id);
        writer.Write(name);
        writer.Write(members.Length);
        foreach (var m in members) writer.Write(m.Member);
        foreach (var m in members) writer.Write(m.BinaryType);
        foreach (var m in members)
        {
            if (m.Info is { } info) writer.Write(info);
        }
        writer.Write(libraryId);
        return this;
    }

    /// <summary>A SystemClassWithMembersAndTypes record (a class of the core library) with primitive array members.</summary>
    public NrbfBuilder SystemClassOfArrays(int id, string name, params (string Member, byte Primitive)[] members)
    {
        writer.Write((byte)4);
        writer.Write(id);
        writer.Write(name);
        writer.Write(members.Length);
        foreach (var m in members) writer.Write(m.Member);
        foreach (var _ in members) writer.Write((byte)7);
        foreach (var m in members) writer.Write(m.Primitive);
        return this;
    }

    public NrbfBuilder Reference(int id)
    {
        writer.Write((byte)9);
        writer.Write(id);
        return this;
    }

    public NrbfBuilder Null()
    {
        writer.Write((byte)10);
        return this;
    }

    public NrbfBuilder Booleans(int id, params bool[] values) => PrimitiveArray(id, values.Length, 1, values.Select(v => v ? (byte)1 : (byte)0).ToArray());

    public NrbfBuilder Int32s(int id, params int[] values) =>
        PrimitiveArray(id, values.Length, 8, values.SelectMany(BitConverter.GetBytes).ToArray());

    /// <summary>An ArraySinglePrimitive record with any declared length and any payload.</summary>
    public NrbfBuilder PrimitiveArray(int id, int declaredLength, byte primitive, byte[] payload)
    {
        writer.Write((byte)15);
        writer.Write(id);
        writer.Write(declaredLength);
        writer.Write(primitive);
        writer.Write(payload);
        return this;
    }

    /// <summary>A BinaryArray record of rank 1 over a primitive type, the other way to store a primitive array.</summary>
    public NrbfBuilder BinaryArrayOfInt32s(int id, params int[] values)
    {
        writer.Write((byte)7);
        writer.Write(id);
        writer.Write((byte)0);
        writer.Write(1);
        writer.Write(values.Length);
        writer.Write((byte)0);
        writer.Write((byte)8);
        foreach (var v in values) writer.Write(v);
        return this;
    }

    public NrbfBuilder String(int id, string value)
    {
        writer.Write((byte)6);
        writer.Write(id);
        writer.Write(value);
        return this;
    }

    public NrbfBuilder End()
    {
        writer.Write((byte)11);
        return this;
    }

    public NrbfBuilder Raw(params byte[] bytes)
    {
        writer.Write(bytes);
        return this;
    }

    public NrbfBuilder Int32(int value)
    {
        writer.Write(value);
        return this;
    }

    public byte[] ToArray()
    {
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>The game's own layout of a record, as a conforming third-party writer might also emit it.</summary>
    public static byte[] SaveDataStream(bool[] isActive, int[] highScores, int[] stars) =>
        new NrbfBuilder()
            .Header()
            .Library()
            .ClassOfArrays(1, "SaveData", 2, ("isActive", 1), ("highScores", 8), ("stars", 8))
            .Reference(3).Reference(4).Reference(5)
            .Booleans(3, isActive)
            .Int32s(4, highScores)
            .Int32s(5, stars)
            .End()
            .ToArray();
}
