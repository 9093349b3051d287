/*
 * Builds a serialised object graph in memory: the writing methods append to one stream and return
 * the fixture, so a chain of calls reads in file order. Record methods write a type byte and its
 * fields, and the primitive writers supply the member values that follow. Nothing checks the
 * sequence, so the caller starts with Header, writes a class's values in the order its members
 * were declared, keeps the ids consistent and finishes with End before ToArray.
 */
using System.Text;

namespace CatCup.Game.Tests.Scripts.SaveServices;

/// <summary>
/// Writes MS-NRBF records byte by byte, independently of the game's writer, so that tests can build
/// files in the exact layout another serialiser produces.
/// </summary>
internal sealed class NrbfFixture
{
    public const string Core = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string UnityLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _out;

    public NrbfFixture() => _out = new BinaryWriter(_bytes, Encoding.UTF8);

    /// <summary>A member's type: binary type code (0 primitive, 1 string, 3 system class, 4 class) and its extra info.</summary>
    public readonly record struct Member(string Name, byte Kind, object? Info = null, int Library = 0);

    public static Member Primitive(string name, byte primitive) => new(name, 0, primitive);

    public static Member Text(string name) => new(name, 1);

    public static Member SystemClass(string name, string type) => new(name, 3, type);

    public static Member Class(string name, string type, int library) => new(name, 4, type, library);

    public NrbfFixture Header(int rootId) => Record(0).Int(rootId).Int(-1).Int(1).Int(0);

    public NrbfFixture Library(int id, string name) => Record(12).Int(id).Str(name);

    /// <summary>
    /// Writes only the description of the class; the caller must append one value per member next,
    /// in the order of the members array. The library number must match the id of a Library record.
    /// </summary>
    public NrbfFixture ClassWithMembersAndTypes(int id, string name, int library, params Member[] members)
    {
        Record(5);
        ClassInfo(id, name, members);
        return Int(library);
    }

    public NrbfFixture SystemClassWithMembersAndTypes(int id, string name, params Member[] members)
    {
        Record(4);
        ClassInfo(id, name, members);
        return this;
    }

    /// <summary>
    /// Reuses the member layout of the class object whose id is metadataId, so that object must
    /// already be in the stream. Only the values follow.
    /// </summary>
    public NrbfFixture ClassWithId(int id, int metadataId) => Record(1).Int(id).Int(metadataId);

    public NrbfFixture String(int id, string value) => Record(6).Int(id).Str(value);

    public NrbfFixture Reference(int id) => Record(9).Int(id);

    public NrbfFixture Null() => Record(10);

    /// <summary>
    /// Declares a one-dimensional array; the caller then appends as many elements as length says.
    /// </summary>
    public NrbfFixture ArrayOfSystemClass(int id, int length, string elementType) =>
        Record(7).Int(id).Byte(0).Int(1).Int(length).Byte(3).Str(elementType);

    public NrbfFixture End() => Record(11);

    public NrbfFixture Bool(bool value)
    {
        _out.Write(value);
        return this;
    }

    public NrbfFixture Int(int value)
    {
        _out.Write(value);
        return this;
    }

    public NrbfFixture Float(float value)
    {
        _out.Write(value);
        return this;
    }

    public NrbfFixture Long(long value)
    {
        _out.Write(value);
        return this;
    }

    public NrbfFixture Byte(byte value)
    {
        _out.Write(value);
        return this;
    }

    /// <summary>
    /// BinaryWriter puts the UTF-8 byte count in front as a 7-bit encoded number, which is the
    /// string form NRBF uses.
    /// </summary>
    public NrbfFixture Str(string value)
    {
        _out.Write(value);
        return this;
    }

    public byte[] ToArray()
    {
        _out.Flush();
        return _bytes.ToArray();
    }

    public static string Map(string key, string value) =>
        $"System.Collections.Generic.Dictionary`2[[{key}],[{value}]]";

    public static string Pair(string key, string value) =>
        $"System.Collections.Generic.KeyValuePair`2[[{key}],[{value}]]";

    public static string Comparer(string key) => $"System.Collections.Generic.GenericEqualityComparer`1[[{key}]]";

    private NrbfFixture Record(byte type) => Byte(type);

    private void ClassInfo(int id, string name, Member[] members)
    {
        // Names, type codes and extra infos go out as three separate runs, not member by member,
        // hence three loops over one array. A text member (kind 1) adds nothing to the last run.
        Int(id).Str(name).Int(members.Length);
        foreach (var member in members)
        {
            Str(member.Name);
        }

        foreach (var member in members)
        {
            Byte(member.Kind);
        }

        foreach (var member in members)
        {
            switch (member.Kind)
            {
                case 0:
                    // The cast unboxes, so Info must hold exactly a byte; a boxed int would throw
                    // InvalidCastException.
                    Byte((byte)member.Info!);
                    break;
                case 3:
                    Str((string)member.Info!);
                    break;
                case 4:
                    Str((string)member.Info!).Int(member.Library);
                    break;
            }
        }
    }
}
