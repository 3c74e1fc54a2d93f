namespace Pelvane.Engine.Assets;

/// <summary>
/// Reads a Wavefront material library: colours (Kd, Ks, Ke), shininess (Ns), transparency (d, Tr) and the diffuse,
/// emission and alpha maps with their options. Statements it does not use are passed over; an unreadable number
/// stops the read with the file name and line.
/// </summary>
internal static class MtlReader
{
    public static void Read(Stream stream, string file, string folder, Dictionary<string, MtlMaterial> into, ObjLoadOptions limits)
    {
        using var lines = new TextLines(stream, file, limits.maxLineChars, limits.maxMaterialFileChars);
        MtlMaterial? current = null;
        while (lines.Next(out ReadOnlySpan<char> line))
        {
            ReadOnlySpan<char> rest = line;
            ReadOnlySpan<char> keyword = Tokens.Next(ref rest);
            if (keyword.Length == 0 || keyword[0] == '#') continue;
            if (keyword is "newmtl")
            {
                string name = Tokens.TrimBlanks(rest).ToString();
                if (name.Length == 0) throw new ModelFormatException($"{file}: line {lines.LineNumber}: a material without a name");
                if (into.ContainsKey(name))
                {
                    current = null; // the first definition of a name counts
                    continue;
                }
                if (into.Count >= limits.maxMaterials) throw new ModelFormatException($"{file}: line {lines.LineNumber}: more than {limits.maxMaterials} materials");
                current = new MtlMaterial(name, folder);
                into[name] = current;
                continue;
            }
            if (current is null) continue;
            switch (keyword)
            {
                case "Kd":
                    current.Diffuse = Rgb(rest, file, lines.LineNumber);
                    break;
                case "Ks":
                    current.Specular = Rgb(rest, file, lines.LineNumber);
                    break;
                case "Ke":
                    current.Emissive = Rgb(rest, file, lines.LineNumber);
                    break;
                case "Ns":
                    current.Shininess = Number(rest, file, lines.LineNumber);
                    break;
                case "d":
                {
                    // "d -halo 0.5" is an old form of the same
                    ReadOnlySpan<char> r = rest;
                    ReadOnlySpan<char> first = Tokens.Next(ref r);
                    current.Dissolve = Math.Clamp(Number(first is "-halo" ? r : rest, file, lines.LineNumber), 0f, 1f);
                    break;
                }
                case "Tr":
                    current.Transparency = Math.Clamp(Number(rest, file, lines.LineNumber), 0f, 1f);
                    break;
                case "map_Kd":
                    current.DiffuseMap = MapFile(rest);
                    break;
                case "map_Ke":
                    current.EmissiveMap = MapFile(rest);
                    break;
                case "map_d":
                    current.AlphaMap = MapFile(rest);
                    break;
            }
        }
    }

    private static float Number(ReadOnlySpan<char> rest, string file, int line)
    {
        ReadOnlySpan<char> word = Tokens.Next(ref rest);
        if (!Tokens.Float(word, out float f) || MathF.Abs(f) > 1e6f)
            throw new ModelFormatException($"{file}: line {line}: \"{Tokens.Show(word)}\" is not a usable number");
        return f;
    }

    /// <summary>"r g b" or one grey value; colours given as "spectral" or "xyz" are not read and count as absent.</summary>
    private static Color? Rgb(ReadOnlySpan<char> rest, string file, int line)
    {
        ReadOnlySpan<char> probe = rest;
        ReadOnlySpan<char> first = Tokens.Next(ref probe);
        if (first is "spectral" or "xyz") return null;
        float r = Number(rest, file, line);
        Tokens.Next(ref rest);
        ReadOnlySpan<char> gWord = Tokens.Next(ref rest), bWord = Tokens.Next(ref rest);
        float g = r, b = r;
        if (gWord.Length > 0)
        {
            if (!Tokens.Float(gWord, out g) || !Tokens.Float(bWord, out b))
                throw new ModelFormatException($"{file}: line {line}: a colour needs one or three numbers");
        }
        return new Color(Math.Clamp(r, 0f, 64f), Math.Clamp(g, 0f, 64f), Math.Clamp(b, 0f, 64f), 1f);
    }

    /// <summary>The file name of a map statement, after its options ("-s 1 1 1", "-bm 0.5", "-clamp on"...).</summary>
    internal static string? MapFile(ReadOnlySpan<char> rest)
    {
        while (true)
        {
            rest = Tokens.TrimBlanks(rest);
            if (rest.Length == 0 || rest[0] != '-') break;
            ReadOnlySpan<char> probe = rest;
            ReadOnlySpan<char> option = Tokens.Next(ref probe);
            int args = option switch
            {
                "-blendu" or "-blendv" or "-bm" or "-boost" or "-cc" or "-clamp" or "-imfchan" or "-texres" or "-type" => 1,
                "-mm" => 2,
                "-o" or "-s" or "-t" => 3,
                _ => -1,
            };
            if (args < 0) break; // not an option: a file name that starts with "-"
            for (int i = 0; i < args; i++)
            {
                ReadOnlySpan<char> before = probe;
                ReadOnlySpan<char> word = Tokens.Next(ref probe);
                // -o, -s and -t take one to three numbers
                if (option is "-o" or "-s" or "-t" && i > 0 && !Tokens.Float(word, out _))
                {
                    probe = before;
                    break;
                }
            }
            rest = probe;
        }
        string name = Tokens.TrimBlanks(rest).ToString();
        return name.Length == 0 ? null : name;
    }
}
