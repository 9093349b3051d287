/*
 * Turns calls into the bytes of a binary object stream, in the order the calls arrive. Each record
 * method writes its RecordType code first and its fields after it; class and array records share
 * the private helpers that put type details on the stream. NrbfMemberType carries the type facts
 * those helpers need. Nothing is checked or remembered between calls, so the caller must begin
 * with the header, give a class layout before reusing it by id, write the values each layout
 * announces and finish with the message end.
 */
using System.Text;

namespace SaveServices.Serialization;

/// <summary>Member and element type kinds of the format.</summary>
internal enum BinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>Primitive type codes of the format.</summary>
internal enum PrimitiveType : byte
{
    /// <summary>
    /// Codes go out by cast as one byte, so the numbers belong to the stored format. There is no
    /// member for 4, so automatic numbering would shift Decimal and those after it.
    /// </summary>
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    Null = 17,
    String = 18,
}

/// <summary>
/// The leading byte of a record, from which a reader knows how to parse what follows.
/// </summary>
internal enum RecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
}

/// <summary>How a member or array element is typed in a class record's member type info.</summary>
internal readonly record struct NrbfMemberType(BinaryType Kind, PrimitiveType Primitive = default, string? ClassName = null, int LibraryId = 0)
{
    /// <summary>
    /// The primitive code reaches the stream only for the Primitive and PrimitiveArray kinds; the
    /// other factories leave it at 0, which is no defined code.
    /// </summary>
    public static NrbfMemberType Of(PrimitiveType primitive) => new(BinaryType.Primitive, primitive);

    public static readonly NrbfMemberType String = new(BinaryType.String);

    public static NrbfMemberType SystemClass(string name) => new(BinaryType.SystemClass, ClassName: name);

    public static NrbfMemberType Class(string name, int libraryId) => new(BinaryType.Class, ClassName: name, LibraryId: libraryId);
}

/// <summary>
/// Writes the records of the MS-NRBF binary record format, one call per record. It knows nothing of
/// objects: the caller decides ids, order and layout.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    private readonly BinaryWriter _out;

    /// <summary>
    /// The encoding emits no byte order mark and throws on text that is not valid UTF-16, such as a
    /// lone surrogate, instead of silently storing a replacement character. The stream stays open
    /// after disposal, so closing it is the caller's job.
    /// </summary>
    public NrbfWriter(Stream stream) => _out = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);

    /// <summary>
    /// A reader starts from the root id, so it must equal the object id used in the root object's
    /// own record.
    /// </summary>
    public void WriteHeader(int rootId)
    {
        _out.Write((byte)RecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id
        _out.Write(1); // major version
        _out.Write(0); // minor version
    }

    public void WriteLibrary(int libraryId, string name)
    {
        _out.Write((byte)RecordType.BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(name);
    }

    /// <summary>
    /// The two spans must match in length and order: only the name count is written, and a reader
    /// uses it to know how many types follow. The member values come next, in the same order.
    /// </summary>
    public void WriteClassWithMembersAndTypes(
        int objectId, string name, ReadOnlySpan<string> memberNames, ReadOnlySpan<NrbfMemberType> memberTypes, int libraryId)
    {
        _out.Write((byte)RecordType.ClassWithMembersAndTypes);
        WriteClassInfo(objectId, name, memberNames);
        WriteMemberTypeInfo(memberTypes);
        _out.Write(libraryId);
    }

    public void WriteSystemClassWithMembersAndTypes(
        int objectId, string name, ReadOnlySpan<string> memberNames, ReadOnlySpan<NrbfMemberType> memberTypes)
    {
        _out.Write((byte)RecordType.SystemClassWithMembersAndTypes);
        WriteClassInfo(objectId, name, memberNames);
        WriteMemberTypeInfo(memberTypes);
    }

    /// <summary>An object whose class layout was already given by the record <paramref name="metadataId"/>.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        // No names or types are repeated here, so the values that follow must keep the member
        // order of the record that metadataId points to.
        _out.Write((byte)RecordType.ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    public void WriteObjectString(int objectId, string value)
    {
        _out.Write((byte)RecordType.BinaryObjectString);
        _out.Write(objectId);
        _out.Write(value);
    }

    public void WriteMemberReference(int idRef)
    {
        _out.Write((byte)RecordType.MemberReference);
        _out.Write(idRef);
    }

    public void WriteObjectNull() => _out.Write((byte)RecordType.ObjectNull);

    /// <summary>A single-dimension array record; its <paramref name="length"/> element records follow.</summary>
    public void WriteSingleBinaryArray(int objectId, int length, NrbfMemberType elementType)
    {
        _out.Write((byte)RecordType.BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0); // single-dimension array
        _out.Write(1); // rank
        _out.Write(length);
        _out.Write((byte)elementType.Kind);
        // For Int32 elements the kind byte 0 is followed by the code 8; for strings the kind byte
        // 1 stands alone.
        WriteAdditionalInfo(elementType);
    }

    public void WriteMessageEnd() => _out.Write((byte)RecordType.MessageEnd);

    /// <summary>
    /// The value methods write bare bytes without a type code, so the method called must match the
    /// declared primitive; a wrong width would misalign everything after it.
    /// </summary>
    public void WriteBoolean(bool value) => _out.Write(value);

    public void WriteByte(byte value) => _out.Write(value);

    public void WriteInt32(int value) => _out.Write(value);

    public void WriteInt64(long value) => _out.Write(value);

    public void WriteSingle(float value) => _out.Write(value);

    public void WriteDouble(double value) => _out.Write(value);

    /// <summary>Ticks in the low 62 bits and the kind in the top two, as the formatter stores a date-time.</summary>
    public void WriteDateTime(DateTime value) => _out.Write((long)((ulong)value.Ticks | ((ulong)value.Kind << 62)));

    public void Flush() => _out.Flush();

    /// <summary>
    /// Flushes what is buffered, while the underlying stream remains usable.
    /// </summary>
    public void Dispose() => _out.Dispose();

    private void WriteClassInfo(int objectId, string name, ReadOnlySpan<string> memberNames)
    {
        _out.Write(objectId);
        _out.Write(name);
        _out.Write(memberNames.Length);
        foreach (var memberName in memberNames)
        {
            _out.Write(memberName);
        }
    }

    private void WriteMemberTypeInfo(ReadOnlySpan<NrbfMemberType> memberTypes)
    {
        // All kind bytes come before any extra detail, hence two passes. Members typed Int32,
        // String and Class "A" in library 2 give 0, 1, 4 and then 8, "A", 2.
        foreach (var type in memberTypes)
        {
            _out.Write((byte)type.Kind);
        }

        foreach (var type in memberTypes)
        {
            WriteAdditionalInfo(type);
        }
    }

    private void WriteAdditionalInfo(NrbfMemberType type)
    {
        // Kinds without a case, such as String and Object, are complete with their kind byte and
        // add nothing. The class name must be set for both class kinds, because writing a null
        // string throws.
        switch (type.Kind)
        {
            case BinaryType.Primitive:
            case BinaryType.PrimitiveArray:
                _out.Write((byte)type.Primitive);
                break;
            case BinaryType.SystemClass:
                _out.Write(type.ClassName!);
                break;
            case BinaryType.Class:
                _out.Write(type.ClassName!);
                _out.Write(type.LibraryId);
                break;
        }
    }
}
