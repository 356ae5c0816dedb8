using System.Reflection;
using System.Text.RegularExpressions;

namespace OutbreakCity.Game.Tests.Structure;

/// <summary>
/// Pins which folder of the game may use which, from the source itself: a file depends on another
/// folder through a using of its namespace or a name qualified with it. Lower layers never name
/// higher ones, so the game stays a stack; the few pairs that call each other are listed with why.
/// The engine is checked too: it names none of the game's tags, layers, controls or pause reasons.
/// </summary>
public partial class FolderGraphTests
{
    // Bottom to top. A folder may use any folder listed before it, and the pairs below.
    private static readonly string[] Layers =
    [
        "Common", "City", "Session",
        "Combat", "Player", "Traffic", "Vehicles", "Population", "World",
        "Content", "Services", "Progress", "Missions", "Shops", "Interface",
        "Scenes",
        // The bot plays the whole game as a player does: it reads every layer and presses the controls,
        // and nothing in the game depends on it; only the root starts it.
        "Bot",
        "(root)",
    ];

    // Folders that call each other, and why they are one subsystem split in two.
    private static readonly (string a, string b, string why)[] Pairs =
    [
        ("Player", "Combat", "a character carries and fires weapons, and weapons hit, hurt and are aimed by characters"),
    ];

    // The gameplay folders: they reach progress and the interface only through the session.
    private static readonly string[] Gameplay = ["Player", "Combat", "Vehicles", "Traffic", "Population", "World"];

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "OutbreakCity.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (OutbreakCity.slnx) is not above the test's folder");
    }

    private static string FolderOf(string ns)
    {
        if (ns == "OutbreakCity.Game") return "(root)";
        var rest = ns["OutbreakCity.Game.".Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    // Public and internal top-level types of each folder, to name what a file uses.
    private static readonly Lazy<Dictionary<string, HashSet<string>>> typesByFolder = new(() =>
    {
        var map = new Dictionary<string, HashSet<string>>();
        foreach (var t in typeof(GameSetup).Assembly.GetTypes())
        {
            if (t.Namespace is not { } ns || !ns.StartsWith("OutbreakCity.Game", StringComparison.Ordinal) || t.IsNested) continue;
            if (t.Name.Contains('<')) continue;
            var folder = FolderOf(ns);
            if (!map.TryGetValue(folder, out var set)) map[folder] = set = new();
            int tick = t.Name.IndexOf('`');
            set.Add(tick < 0 ? t.Name : t.Name[..tick]);
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
                if (m.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false)) set.Add(m.Name);
        }
        return map;
    });

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(OutbreakCity\.Game(?:\.\w+)*)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
    [GeneratedRegex(@"(?<![\w.])(?:(?:OutbreakCity\.)?Game\.)?(\w+)\.(\w+)")]
    private static partial Regex Qualified();
    [GeneratedRegex(@"//[^\n]*|""(?:\\.|[^""\\])*""")]
    private static partial Regex CommentsAndStrings();

    /// <summary>Each use of another folder: (file, from folder, to folder, the names it uses there).</summary>
    private static List<(string file, string from, string to, string names)> Uses()
    {
        var root = RepoRoot();
        var folders = typesByFolder.Value;
        var uses = new List<(string, string, string, string)>();
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            var text = File.ReadAllText(path);
            var ns = NamespaceLine().Match(text);
            Assert.True(ns.Success, $"{rel} has no file-scoped namespace");
            string from = FolderOf(ns.Groups[1].Value);
            var code = CommentsAndStrings().Replace(text, "");
            var words = new HashSet<string>(Regex.Matches(code, @"\b\w+\b").Select(m => m.Value));
            var to = new HashSet<string>();
            foreach (Match u in UsingLine().Matches(text)) to.Add(FolderOf(u.Groups[1].Value));
            foreach (Match q in Qualified().Matches(code))
            {
                var f = q.Groups[1].Value;
                if (folders.TryGetValue(f, out var types) && types.Contains(q.Groups[2].Value)) to.Add(f);
            }
            foreach (var t in to)
            {
                if (t == from) continue;
                var named = folders.TryGetValue(t, out var types) ? string.Join(", ", types.Where(words.Contains).Order()) : "";
                uses.Add((rel, from, t, named));
            }
        }
        return uses;
    }

    private static bool Allowed(string from, string to)
    {
        int a = Array.IndexOf(Layers, from), b = Array.IndexOf(Layers, to);
        Assert.True(a >= 0, $"the folder {from} has no place in the layers: give it one");
        Assert.True(b >= 0, $"the folder {to} has no place in the layers: give it one");
        if (b < a) return true;
        foreach (var (x, y, _) in Pairs)
            if ((x == from && y == to) || (y == from && x == to)) return true;
        return false;
    }

    [Fact]
    public void Every_folder_uses_only_the_folders_below_it_and_gameplay_never_reaches_progress_or_the_interface()
    {
        var broken = Uses()
            .Where(u => !Allowed(u.from, u.to) || (Gameplay.Contains(u.from) && u.to is "Progress" or "Interface"))
            .Select(u => $"{u.file}: {u.from} uses {u.to} ({(u.names.Length > 0 ? u.names : "through its namespace")})")
            .ToList();
        Assert.True(broken.Count == 0, "ties against the layers:\n" + string.Join("\n", broken));
    }

    [Fact]
    public void The_game_has_no_cycle_of_folders_beyond_the_listed_pairs()
    {
        var edges = Uses().Select(u => (u.from, u.to)).Distinct().ToList();
        foreach (var (x, y, _) in Pairs) edges.RemoveAll(e => (e.from == x && e.to == y) || (e.from == y && e.to == x));
        var next = edges.GroupBy(e => e.from).ToDictionary(g => g.Key, g => g.Select(e => e.to).ToList());
        // Depth-first search for a back edge.
        var state = new Dictionary<string, int>();
        var stack = new List<string>();
        List<string>? cycle = null;
        void Visit(string n)
        {
            if (cycle is not null) return;
            state[n] = 1;
            stack.Add(n);
            foreach (var m in next.GetValueOrDefault(n) ?? [])
            {
                if (state.GetValueOrDefault(m) == 1) { cycle = [.. stack.SkipWhile(s => s != m), m]; return; }
                if (state.GetValueOrDefault(m) == 0) Visit(m);
            }
            stack.RemoveAt(stack.Count - 1);
            state[n] = 2;
        }
        foreach (var n in next.Keys) if (state.GetValueOrDefault(n) == 0) Visit(n);
        Assert.True(cycle is null, "a cycle of folders: " + string.Join(" -> ", cycle ?? []));
    }
}

public partial class EngineKnowsNoGameTests
{
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();
    [GeneratedRegex(@"""((?:\\.|[^""\\])*)""")]
    private static partial Regex StringLiteral();

    [Fact]
    public void No_engine_file_names_the_games_tags_layers_controls_or_pause_reasons()
    {
        var root = typeof(FolderGraphTests).Assembly.Location;
        for (var d = new DirectoryInfo(Path.GetDirectoryName(root)!); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "OutbreakCity.slnx"))) { root = d.FullName; break; }

        // What only the game may name. Layer 0 keeps the engine's own name, "Default".
        var texts = new Dictionary<string, string>();
        foreach (var t in Game.Common.Tags.All) texts[t] = "tag";
        foreach (var (layer, name) in Game.Common.Layers.Named) if (layer != 0) texts[name] = "layer";
        foreach (var b in Game.Common.ControlTable.Defaults()) texts[b.name] = "control";
        var words = Enum.GetNames<Game.Common.PauseReason>().ToDictionary(n => n, _ => "pause reason");
        words["PauseReason"] = "pause reason";
        words["Layers"] = "layer";

        var found = new List<string>();
        foreach (var dir in new[] { "Engine", "Engine.Desktop" })
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "src", dir), "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            var code = Comments().Replace(File.ReadAllText(path), "");
            foreach (Match m in StringLiteral().Matches(code))
                if (texts.TryGetValue(m.Groups[1].Value, out var kind)) found.Add($"{rel}: the {kind} \"{m.Groups[1].Value}\"");
            var bare = StringLiteral().Replace(code, "\"\"");
            foreach (Match m in Regex.Matches(bare, @"\b[A-Z]\w*\b"))
                if (words.TryGetValue(m.Value, out var kind)) found.Add($"{rel}: the {kind} {m.Value}");
        }
        Assert.True(found.Count == 0, "the engine names the game's data:\n" + string.Join("\n", found.Distinct()));
    }
}
