// Reads what a player's Windows sees of Twinblade.exe without Windows: its subsystem (a console program opens
// a console window beside the game), the icon sizes in its resources, and its version resource's strings.
//     dotnet run tools/release/PeInfo.cs -- FILE.exe
// prints "subsystem=gui icons=16,24,32,48,64,256" and one "Key=Value" line per version string.
using System.Buffers.Binary;
using System.Text;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PeInfo.cs FILE.exe");
    return 2;
}
byte[] pe = File.ReadAllBytes(args[0]);
var file = pe.AsSpan();
int header = BinaryPrimitives.ReadInt32LittleEndian(file[0x3C..]);
if (BinaryPrimitives.ReadUInt32LittleEndian(file[header..]) != 0x00004550) throw new InvalidDataException("not a PE file");
int coff = header + 4;
int sections = BinaryPrimitives.ReadUInt16LittleEndian(file[(coff + 2)..]);
int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(file[(coff + 16)..]);
int optional = coff + 20;
bool plus = BinaryPrimitives.ReadUInt16LittleEndian(file[optional..]) == 0x20B;
int subsystem = BinaryPrimitives.ReadUInt16LittleEndian(file[(optional + 68)..]);
int directories = optional + (plus ? 112 : 96);
uint resourceRva = BinaryPrimitives.ReadUInt32LittleEndian(file[(directories + 2 * 8)..]);
int sectionTable = optional + optionalSize;

int Offset(uint rva)
{
    for (int i = 0; i < sections; i++)
    {
        var s = pe.AsSpan(sectionTable + i * 40);
        uint va = BinaryPrimitives.ReadUInt32LittleEndian(s[12..]), raw = BinaryPrimitives.ReadUInt32LittleEndian(s[16..]);
        uint at = BinaryPrimitives.ReadUInt32LittleEndian(s[20..]), size = Math.Max(BinaryPrimitives.ReadUInt32LittleEndian(s[8..]), raw);
        if (rva >= va && rva < va + size) return (int)(rva - va + at);
    }
    throw new InvalidDataException($"RVA {rva:x} is in no section");
}

int root = resourceRva == 0 ? -1 : Offset(resourceRva);
// The resource tree: type, then name, then language; the leaves of one type, as byte blocks.
List<byte[]> Leaves(int type)
{
    var found = new List<byte[]>();
    if (root < 0) return found;
    void Walk(int directory, int depth)
    {
        var d = pe.AsSpan(directory);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(d[12..]) + BinaryPrimitives.ReadUInt16LittleEndian(d[14..]);
        for (int i = 0; i < count; i++)
        {
            uint id = BinaryPrimitives.ReadUInt32LittleEndian(d[(16 + i * 8)..]);
            uint target = BinaryPrimitives.ReadUInt32LittleEndian(d[(20 + i * 8)..]);
            if (depth == 0 && id != type) continue;
            if ((target & 0x80000000) != 0) Walk(root + (int)(target & 0x7FFFFFFF), depth + 1);
            else
            {
                var entry = pe.AsSpan(root + (int)target);
                int at = Offset(BinaryPrimitives.ReadUInt32LittleEndian(entry)), size = BinaryPrimitives.ReadInt32LittleEndian(entry[4..]);
                found.Add(pe.AsSpan(at, size).ToArray());
            }
        }
    }
    Walk(root, 0);
    return found;
}

const int rtGroupIcon = 14, rtVersion = 16;
var sizes = new List<int>();
foreach (var group in Leaves(rtGroupIcon))
{
    int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
    for (int i = 0; i < count; i++) sizes.Add(group[6 + i * 14] == 0 ? 256 : group[6 + i * 14]);
}
Console.WriteLine($"subsystem={(subsystem == 2 ? "gui" : subsystem == 3 ? "console" : subsystem.ToString())} icons={string.Join(',', sizes.Order())}");

// The version block's strings: UTF-16 keys each followed by its value, after padding.
string[] keys = ["CompanyName", "FileDescription", "FileVersion", "LegalCopyright", "ProductName", "ProductVersion"];
foreach (var version in Leaves(rtVersion))
{
    var words = Encoding.Unicode.GetString(version).Split('\0', StringSplitOptions.RemoveEmptyEntries);
    for (int i = 0; i + 1 < words.Length; i++)
    {
        // Each key comes after its entry's three length and type words, read here as characters.
        string? key = keys.FirstOrDefault(k => words[i].EndsWith(k, StringComparison.Ordinal) && words[i].Length <= k.Length + 3);
        if (key != null) Console.WriteLine($"{key}={words[i + 1]}");
    }
}
return 0;
