using System.Text;

namespace Buccaneer.Engine.Serialization;

/// <summary>Record kinds of the binary format that the writer emits.</summary>
public enum NrbfRecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ArraySingleObject = 16,
}

/// <summary>How a member's type is described in a class record.</summary>
public enum NrbfBinaryType : byte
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
public enum NrbfPrimitiveType : byte
{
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
}

/// <summary>
/// A member's declared type: the binary type plus its extra information (a primitive code,
/// a system class name, or a class name with the id of its library).
/// </summary>
public readonly record struct NrbfMemberType(
    NrbfBinaryType BinaryType,
    NrbfPrimitiveType Primitive = 0,
    string? ClassName = null,
    int LibraryId = 0)
{
    public static NrbfMemberType Of(NrbfPrimitiveType primitive) => new(NrbfBinaryType.Primitive, primitive);
    public static readonly NrbfMemberType String = new(NrbfBinaryType.String);
    public static readonly NrbfMemberType Object = new(NrbfBinaryType.Object);
    public static NrbfMemberType SystemClass(string name) => new(NrbfBinaryType.SystemClass, ClassName: name);
    public static NrbfMemberType Class(string name, int libraryId) => new(NrbfBinaryType.Class, ClassName: name, LibraryId: libraryId);
}

/// <summary>
/// Writes the records of the .NET binary serialisation format one by one. It knows the byte
/// layout of each record and nothing of object graphs: the caller decides ids, order and
/// references. Kept small on purpose; the save files need only these records.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private readonly BinaryWriter _out;

    public NrbfWriter(Stream stream)
    {
        // BinaryWriter's string form (7-bit length prefix, UTF-8) is the format's LengthPrefixedString.
        _out = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
    }

    public void Header(int rootId)
    {
        _out.Write((byte)NrbfRecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id: unused by readers, -1 by convention
        _out.Write(1);  // major version
        _out.Write(0);  // minor version
    }

    public void Library(int libraryId, string name)
    {
        _out.Write((byte)NrbfRecordType.BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(name);
    }

    /// <summary>A class of the core library: no library id follows.</summary>
    public void SystemClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<string> memberNames, IReadOnlyList<NrbfMemberType> memberTypes)
    {
        _out.Write((byte)NrbfRecordType.SystemClassWithMembersAndTypes);
        ClassInfo(objectId, className, memberNames);
        MemberTypeInfo(memberTypes, memberNames.Count);
    }

    public void ClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<string> memberNames, IReadOnlyList<NrbfMemberType> memberTypes, int libraryId)
    {
        _out.Write((byte)NrbfRecordType.ClassWithMembersAndTypes);
        ClassInfo(objectId, className, memberNames);
        MemberTypeInfo(memberTypes, memberNames.Count);
        _out.Write(libraryId);
    }

    /// <summary>Another object of a class whose metadata came with object <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        _out.Write((byte)NrbfRecordType.ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    public void ObjectString(int objectId, string value)
    {
        _out.Write((byte)NrbfRecordType.BinaryObjectString);
        _out.Write(objectId);
        _out.Write(value);
    }

    /// <summary>A one-dimensional, zero-based array whose elements are of <paramref name="elementType"/>.</summary>
    public void SingleArray(int objectId, int length, NrbfMemberType elementType)
    {
        _out.Write((byte)NrbfRecordType.BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0); // BinaryArrayType.Single
        _out.Write(1);       // rank
        _out.Write(length);
        _out.Write((byte)elementType.BinaryType);
        AdditionalInfo(elementType);
    }

    /// <summary>An object[] whose elements follow as records.</summary>
    public void ArraySingleObject(int objectId, int length)
    {
        _out.Write((byte)NrbfRecordType.ArraySingleObject);
        _out.Write(objectId);
        _out.Write(length);
    }

    /// <summary>A primitive value inline, in a member or element declared as object.</summary>
    public void MemberPrimitiveTyped(int value)
    {
        _out.Write((byte)NrbfRecordType.MemberPrimitiveTyped);
        _out.Write((byte)NrbfPrimitiveType.Int32);
        _out.Write(value);
    }

    public void MemberPrimitiveTyped(float value)
    {
        _out.Write((byte)NrbfRecordType.MemberPrimitiveTyped);
        _out.Write((byte)NrbfPrimitiveType.Single);
        _out.Write(value);
    }

    public void MemberPrimitiveTyped(bool value)
    {
        _out.Write((byte)NrbfRecordType.MemberPrimitiveTyped);
        _out.Write((byte)NrbfPrimitiveType.Boolean);
        _out.Write(value);
    }

    /// <summary>Untagged values of members declared as primitives.</summary>
    public void Primitive(int value) => _out.Write(value);
    public void Primitive(float value) => _out.Write(value);
    public void Primitive(bool value) => _out.Write(value);

    public void Reference(int objectId)
    {
        _out.Write((byte)NrbfRecordType.MemberReference);
        _out.Write(objectId);
    }

    public void Null() => _out.Write((byte)NrbfRecordType.ObjectNull);

    public void MessageEnd() => _out.Write((byte)NrbfRecordType.MessageEnd);

    public void Flush() => _out.Flush();

    /// <summary>Bytes in the underlying stream so far (after <see cref="Flush"/>).</summary>
    public long BaseStreamLength => _out.BaseStream.Length;

    public void Dispose() => _out.Dispose();

    private void ClassInfo(int objectId, string className, IReadOnlyList<string> memberNames)
    {
        _out.Write(objectId);
        _out.Write(className);
        _out.Write(memberNames.Count);
        foreach (string name in memberNames)
            _out.Write(name);
    }

    private void MemberTypeInfo(IReadOnlyList<NrbfMemberType> memberTypes, int memberCount)
    {
        if (memberTypes.Count != memberCount)
            throw new ArgumentException($"{memberCount} member names but {memberTypes.Count} member types.", nameof(memberTypes));
        foreach (NrbfMemberType type in memberTypes)
            _out.Write((byte)type.BinaryType);
        foreach (NrbfMemberType type in memberTypes)
            AdditionalInfo(type);
    }

    private void AdditionalInfo(NrbfMemberType type)
    {
        switch (type.BinaryType)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                _out.Write((byte)type.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                _out.Write(type.ClassName ?? throw new ArgumentException("A system class type needs its name."));
                break;
            case NrbfBinaryType.Class:
                _out.Write(type.ClassName ?? throw new ArgumentException("A class type needs its name."));
                _out.Write(type.LibraryId);
                break;
        }
    }
}
