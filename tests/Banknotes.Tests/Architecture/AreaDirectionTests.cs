/*
 * Fails when code refers against the layering of the project. Two views check the game's areas:
 * reflection over the compiled assembly through TypeReferences, and a text scan of the sources,
 * which also sees names that leave no trace in the assembly, such as those in using lines and
 * comments. Both judge a reference with Allowed, which compares the numbers in Levels. Further
 * tests check the engine and the project references by assembly name, and the readme's links to
 * the docs.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Banknotes.Tests.Architecture;

/// <summary>
/// The game's areas refer one way only: the engine knows no game code; the backend client stands on
/// the engine; the shared components on the backend; the shell and the gameplay on the components,
/// side by side and not on each other; the features on both; the screens on everything below; the
/// installer at the root binds them all. See docs/architecture.md.
/// </summary>
public sealed partial class AreaDirectionTests
{
    /// <summary>Each area by its namespace under "Banknotes", with its level: an area refers only to lower levels.</summary>
    private static readonly Dictionary<string, int> Levels = new()
    {
        ["Backend"] = 0,
        ["Components"] = 1,
        ["Shell"] = 2,
        ["Gameplay"] = 2,
        ["Features"] = 3,
        ["Screens"] = 4,
    };

    /// <summary>The root namespace "Banknotes" holds the installer, which binds every area's services.</summary>
    private const string Root = "(root)";

    private static readonly string[] GameAssemblies = ["Banknotes", "Banknotes.Desktop", "Banknotes.LocalBackend"];

    private static readonly Assembly Game = Assembly.Load("Banknotes");

    [Fact]
    public void Every_type_of_the_game_lives_in_an_area()
    {
        // Types without a namespace, such as some that the compiler emits, are passed over. AreaOf
        // is null for a Banknotes namespace whose second part is not in Levels.
        var homeless = Game.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Banknotes", StringComparison.Ordinal) == true && AreaOf(t) is null)
            .Select(t => t.FullName)
            .ToList();

        Assert.True(homeless.Count == 0, "types outside the areas " + string.Join(", ", Levels.Keys) + ": " + string.Join(", ", homeless));
    }

    [Fact]
    public void Areas_refer_only_to_the_areas_below_them()
    {
        var wrong = new List<string>();
        // Nested types are left out because TypeReferences.Of reads them with their declaring
        // type; otherwise their references would be reported twice.
        foreach (var type in Game.GetTypes().Where(t => !t.IsNested))
        {
            var from = AreaOf(type);
            if (from is null) continue;
            // The uses of one target become one entry that lists their places. A Shell type with a
            // Gameplay field is reported, since both are at level 2.
            wrong.AddRange(TypeReferences.Of(type)
                .Where(r => r.Target.Assembly == Game && AreaOf(r.Target) is { } to && !Allowed(from, to))
                .GroupBy(r => r.Target)
                .Select(g => $"{type.FullName} ({from}) refers to {g.Key.FullName} ({AreaOf(g.Key)}) in its {Places(g)}"));
        }

        Assert.True(wrong.Count == 0, "references against the areas' direction:\n" + string.Join("\n", wrong.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void Sources_name_only_the_areas_below_their_own()
    {
        var wrong = new List<string>();
        var game = Path.Combine(RepositoryRoot(), "src", "Banknotes");
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            // "Shell/Menu.cs" gives Shell; a file directly in src/Banknotes gives Root.
            var folder = relative.Contains('/') ? relative[..relative.IndexOf('/')] : Root;
            var text = File.ReadAllText(file);

            var declared = NamespaceLine().Match(text);
            // Null for a missing declaration or an unknown area; it equals no folder, so both
            // cases are reported.
            var area = declared.Success ? AreaOfNamespace(declared.Groups[1].Value) : null;
            if (area != folder)
                wrong.Add($"{relative}: namespace {(declared.Success ? declared.Groups[1].Value : "(none)")} is not that of its folder {folder}");

            // Searches the raw text, so a name in a comment or a string counts too. The
            // declaration is taken out first, since the check above has already judged it.
            foreach (Match named in AreaName().Matches(NamespaceLine().Replace(text, "")))
            {
                var to = named.Groups[1].Value;
                if (!Allowed(folder, to))
                    wrong.Add($"{relative} ({folder}) names {named.Value} ({to}) on line {text[..named.Index].Count(c => c == '\n') + 1}");
            }
        }

        Assert.True(wrong.Count == 0, "sources against the areas' direction:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("Banknotes.Engine")]
    [InlineData("Banknotes.Engine.Raylib")]
    public void The_engine_refers_to_no_game_code(string engine)
    {
        var assembly = Assembly.Load(engine);
        var wrong = assembly.GetReferencedAssemblies()
            .Where(a => GameAssemblies.Contains(a.Name))
            .Select(a => $"{engine} references the assembly {a.Name}")
            .ToList();
        foreach (var type in assembly.GetTypes().Where(t => !t.IsNested))
            wrong.AddRange(TypeReferences.Of(type)
                .Where(r => GameAssemblies.Contains(r.Target.Assembly.GetName().Name))
                .GroupBy(r => r.Target)
                .Select(g => $"{type.FullName} refers to {g.Key.FullName} of {g.Key.Assembly.GetName().Name} in its {Places(g)}"));

        Assert.True(wrong.Count == 0, "the engine refers to game code:\n" + string.Join("\n", wrong.Order(StringComparer.Ordinal)));
    }

    // The projects: the game stands on the engine only; the local backend on none of them; the desktop
    // program (the composition root) on all.
    [Theory]
    [InlineData("Banknotes", "Banknotes.Engine")]
    [InlineData("Banknotes.LocalBackend", "")]
    [InlineData("Banknotes.Engine.Raylib", "Banknotes.Engine")]
    [InlineData("Banknotes.Engine", "")]
    public void Each_project_refers_only_to_the_projects_below_it(string project, string allowed)
    {
        var projects = new[] { "Banknotes", "Banknotes.Desktop", "Banknotes.LocalBackend", "Banknotes.Engine", "Banknotes.Engine.Raylib" };
        // The compiler records only the assemblies that the code really uses, so a project
        // reference without any use does not show here.
        var referenced = Assembly.Load(project).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(projects.Contains)
            .Order(StringComparer.Ordinal);

        // An exact match: a listed reference that is missing fails just as one too many does.
        // RemoveEmptyEntries turns "" into an empty list instead of one empty name. Several names
        // would have to stand in ordinal order.
        Assert.Equal(allowed.Split(',', StringSplitOptions.RemoveEmptyEntries), referenced);
    }

    [Fact]
    public void The_readme_links_every_page_of_the_docs()
    {
        var root = RepositoryRoot();
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        // Reads the top folder of docs alone and wants the exact link target: "(docs/a.md)"
        // counts, "(docs/a.md#part)" does not.
        var unlinked = Directory.EnumerateFiles(Path.Combine(root, "docs"), "*.md")
            .Select(f => "docs/" + Path.GetFileName(f))
            .Where(page => !readme.Contains("(" + page + ")", StringComparison.Ordinal))
            .ToList();

        Assert.True(unlinked.Count == 0, "README.md links none of: " + string.Join(", ", unlinked));
    }

    private static string Places(IEnumerable<TypeReferences.Reference> references) =>
        string.Join(", ", references.Select(r => r.Where).Distinct());

    /// <summary>
    /// An area may use itself and lower levels; Root may use them all, but no area may use Root.
    /// Features (3) to Shell (2) passes, Shell to Gameplay (2 to 2) does not. Both names must be
    /// Root or keys of Levels, or the lookup throws.
    /// </summary>
    private static bool Allowed(string from, string to) =>
        from == to || from == Root || (to != Root && Levels[to] < Levels[from]);

    private static string? AreaOf(Type type) => type.Namespace is { } ns ? AreaOfNamespace(ns) : null;

    /// <summary>
    /// "Banknotes" gives Root, "Banknotes.Shell.Menu" gives Shell and "Banknotes.Engine" gives
    /// null. The dot in the prefix keeps out names such as "BanknotesTools.Shell".
    /// </summary>
    private static string? AreaOfNamespace(string ns)
    {
        if (ns == "Banknotes") return Root;
        if (!ns.StartsWith("Banknotes.", StringComparison.Ordinal)) return null;
        var area = ns["Banknotes.".Length..].Split('.')[0];
        return Levels.ContainsKey(area) ? area : null;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the nearest one holding the solution file, so
        // the current directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Banknotes.sln"))) return dir.FullName;
        throw new InvalidOperationException("Banknotes.sln not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Repeats the keys of Levels: a new area has to be added in both places, or the source scan
    /// passes over its name. The closing \b keeps "Banknotes.ShellTools" out.
    /// </summary>
    [GeneratedRegex(@"\bBanknotes\.(Backend|Components|Shell|Gameplay|Features|Screens)\b")]
    private static partial Regex AreaName();
}
