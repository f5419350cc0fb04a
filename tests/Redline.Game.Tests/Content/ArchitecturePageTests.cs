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

    [Fact]
    public void EveryMemberThePageCites_Exists()
    {
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
        var missing = new List<string>();
        foreach (Match m in Regex.Matches(Page(), @"`([A-Za-z_]\w*)\.([A-Za-z_]\w*)(\(|`)"))
        {
            var types = TypesNamed(m.Groups[1].Value);
            // The desktop program's types are not loaded here; the window tests run it.
            if (types.Length == 0) continue;
            if (!types.Any(t => t.GetMember(m.Groups[2].Value, any).Length > 0)) missing.Add(m.Groups[1].Value + "." + m.Groups[2].Value);
        }
        Assert.True(missing.Count == 0, "not in the code: " + string.Join(", ", missing));
    }
}
