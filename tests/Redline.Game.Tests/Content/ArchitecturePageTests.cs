using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Text.RegularExpressions;
using Redline.Content;
using Redline.Engine;

namespace Redline.Game.Tests.Content;

/// <summary>docs/ARCHITECTURE.md names the code as it is: its table of stored names and every member it cites.</summary>
public class ArchitecturePageTests
{
    static readonly Assembly[] assemblies = { typeof(EngineHost).Assembly, typeof(GameManager).Assembly, typeof(ContentData).Assembly };

    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Redline.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Redline.slnx above the test assembly");
    }

    static string Page() => File.ReadAllText(Path.Combine(Root(), "docs", "ARCHITECTURE.md"));

    static Type[] TypesNamed(string name)
        => assemblies.SelectMany(a => a.GetTypes()).Where(t => t.Name == name || t.Name.StartsWith(name + "`", StringComparison.Ordinal)).ToArray();

    /// <summary>The value of a constant, a static field or property, or the name of an enum member; null when there is none.</summary>
    static string? ValueOf(string typeName, string memberName)
    {
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
        foreach (var type in TypesNamed(typeName))
        {
            if (type.IsEnum && Enum.GetNames(type).Contains(memberName)) return memberName;
            if (type.GetField(memberName, any) is { } field) return field.IsLiteral ? field.GetRawConstantValue()?.ToString() : field.GetValue(null)?.ToString();
        }
        return null;
    }

    [Fact]
    public void NamesTable_EachNameIsTheConstantOrTheFileItCites()
    {
        var root = Root();
        var rows = Page().Split('\n').Where(l => l.StartsWith("| \"", StringComparison.Ordinal)).ToArray();
        Assert.True(rows.Length >= 30, $"only {rows.Length} rows in the table of names");
        var wrong = new List<string>();
        foreach (var row in rows)
        {
            var cells = row.Split('|').Select(c => c.Trim()).ToArray();
            var name = cells[1].Trim('"');
            var code = cells[3].Trim('`');
            if (code.Contains('/'))
            {
                var file = Path.Combine(root, code);
                if (!File.Exists(file) || !File.ReadAllText(file).Contains("\"" + name, StringComparison.Ordinal)) wrong.Add($"\"{name}\" is not spelt in {code}");
                continue;
            }
            var dot = code.LastIndexOf('.');
            var value = dot > 0 ? ValueOf(code[..dot], code[(dot + 1)..]) : null;
            if (value != name) wrong.Add($"\"{name}\": {code} is {(value is null ? "not a constant of the game" : "\"" + value + "\"")}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Every Type.Member the page cites: in backticks in its text, and anywhere in its diagrams.</summary>
    static IEnumerable<(string type, string member)> Citations(string page)
    {
        var cited = Regex.Matches(page, @"`([A-Za-z_]\w*)\.([A-Za-z_]\w*)(\(|`)").ToList();
        var fences = page.Split("```");
        for (var i = 1; i < fences.Length; i += 2)
            cited.AddRange(Regex.Matches(fences[i], @"(?<![\w./])([A-Za-z_]\w*)\.([A-Za-z_]\w*)(?![\w./])"));
        foreach (var m in cited)
            if (!fileEndings.Contains(m.Groups[2].Value)) yield return (m.Groups[1].Value, m.Groups[2].Value);
    }

    // Files the page names ("TESTS.md", "Namespaces.props") are not members.
    static readonly HashSet<string> fileEndings = new(StringComparer.Ordinal) { "md", "json", "props", "cs", "csproj", "rlreplay", "png" };

    /// <summary>The desktop program's source files that declare <paramref name="type"/> (all its partial files).</summary>
    static string[] DesktopFilesOf(string type)
        => Directory.GetFiles(Path.Combine(Root(), "src", "Redline.Desktop"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(File.ReadAllText)
            .Where(text => Regex.IsMatch(text, @"\b(class|struct|record|interface|enum) " + Regex.Escape(type) + @"\b"))
            .ToArray();

    [Fact]
    public void EveryMemberThePageCites_Exists()
    {
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
        var missing = new List<string>();
        foreach (var (type, member) in Citations(Page()).Distinct())
        {
            var types = TypesNamed(type);
            if (types.Length > 0)
            {
                if (!types.Any(t => t.GetMember(member, any).Length > 0)) missing.Add(type + "." + member);
                continue;
            }
            // The desktop program is not loaded here: its types are read from their source.
            var files = DesktopFilesOf(type);
            if (files.Length > 0)
            {
                if (!files.Any(text => Regex.IsMatch(text, @"\b" + Regex.Escape(member) + @"\b"))) missing.Add(type + "." + member);
                continue;
            }
            // A capitalised name is a type the page names; a lower-case one may be a file ("settings.json") or a variable.
            if (char.IsUpper(type[0])) missing.Add(type + " (no such type)");
        }
        Assert.True(missing.Count == 0, "not in the code: " + string.Join(", ", missing));
    }

    [Fact]
    public void EverySourceFile_DeclaresTheNamespaceOfItsFolder()
    {
        var wrong = new List<string>();
        // The assemblies, their tests and the benchmarks: each folder below these is a namespace.
        var files = new[] { "src", "tests", "bench" }.Select(top => Path.Combine(Root(), top))
            .SelectMany(top => Directory.GetFiles(top, "*.cs", SearchOption.AllDirectories).Select(file => (top, file)));
        foreach (var (top, file) in files)
        {
            var relative = Path.GetRelativePath(top, file);
            var folders = Path.GetDirectoryName(relative)!.Split(Path.DirectorySeparatorChar);
            if (folders.Contains("obj") || folders.Contains("bin")) continue;
            var declared = Regex.Match(File.ReadAllText(file), @"^namespace ([\w.]+);", RegexOptions.Multiline);
            var expected = string.Join('.', folders);
            if (declared.Success && declared.Groups[1].Value != expected) wrong.Add($"{relative} declares {declared.Groups[1].Value}, its folder is {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
