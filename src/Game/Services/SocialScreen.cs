/*
 * Shows games-service data as rows of text in a panel built from code on first use. Each public
 * show method formats what the service returns into lines and passes them with a heading to one
 * private method, which replaces the previous rows and activates the panel. Closing only hides the
 * panel, so the next show reuses it.
 */
using System.Globalization;
using System.Numerics;

namespace OutbreakCity.Game.Services;

/// <summary>The games service's own screens: a panel over the game listing achievements or leaderboards, with a close button.</summary>
public class SocialScreen : Component
{
    private const int MaxRows = 12;
    private readonly List<string> shown = [];
    private Text? title;
    private RectTransform? list;
    private GameObject? panel;

    public string titleText => title?.text ?? "";
    /// <summary>The lines the list shows, top to bottom.</summary>
    public IReadOnlyList<string> rows => shown;
    public bool isOpen => panel is not null && panel.activeSelf;

    public void ShowAchievements(LocalGamesService service)
    {
        var lines = new List<string>();
        foreach (var a in service.Achievements())
        {
            // Being unlocked wins over the step count. Otherwise 37 steps of 100 reads "37 / 100",
            // while a one-step achievement reads "Locked".
            string state = a.unlocked ? "Unlocked"
                : a.definition.totalSteps > 1 ? $"{a.steps} / {a.definition.totalSteps}" : "Locked";
            lines.Add($"{a.definition.title} - {a.definition.description}: {state}");
        }
        Show("Achievements", lines);
    }

    public void ShowLeaderboards(LocalGamesService service)
    {
        var lines = new List<string>();
        // Boards keep the catalogue's order, and one without a best score still gets a row, ending
        // in "-".
        foreach (var (id, name) in GamesServiceCatalog.leaderboards)
            lines.Add($"{name}: {(service.BestScore(id) is long best ? best.ToString(CultureInfo.InvariantCulture) : "-")}");
        Show("Leaderboards", lines);
    }

    public void ShowLeaderboard(LocalGamesService service, string board)
    {
        var lines = new List<string>();
        foreach (var s in service.LoadScores(board))
        {
            // Later scores would be cut when shown anyway, so formatting stops at the twelfth.
            if (lines.Count == MaxRows) break;
            lines.Add($"{s.rank}. {s.value.ToString(CultureInfo.InvariantCulture)}   {s.date.ToLocalTime():yyyy-MM-dd}");
        }
        if (lines.Count == 0) lines.Add("No scores yet");
        Show(GamesServiceCatalog.LeaderboardTitle(board), lines);
    }

    public void Close() => panel?.SetActive(false);

    private void Show(string heading, List<string> lines)
    {
        // Must come first: it creates the title, list and panel that the lines below use without
        // null checks.
        Build();
        title!.text = heading;
        shown.Clear();
        // Lines past the twelfth are dropped. The list behind the public rows is refilled in
        // place, so a reference kept by a caller shows the new content.
        shown.AddRange(lines.Take(MaxRows));
        // Iterates over a copy, so removing children cannot disturb the enumeration.
        foreach (var child in list!.transform.Children.ToList()) Destroy(child.gameObject);
        for (int i = 0; i < shown.Count; i++)
        {
            string line = shown[i];
            var row = RectTransform.Create("Row", list.transform);
            row.anchorMin = new Vector2(0, 1);
            row.anchorMax = new Vector2(1, 1);
            row.pivot = new Vector2(0.5f, 1);
            row.sizeDelta = new Vector2(0, 30);
            // Rows hang from the list's top edge, 30 high with a gap of 2: row 0 sits at 0, row 11
            // at -352, so twelve rows take 382 units. Raising the row cap or the height needs more
            // room in the list.
            row.anchoredPosition = new Vector2(0, -i * 32);
            row.gameObject.AddComponent<Text>(t => { t.text = line; t.fontSize = 20; t.alignment = TextAnchor.MiddleLeft; });
        }
        panel!.SetActive(true);
    }

    private void Build()
    {
        // A second build would add another canvas and panel to the same object.
        if (panel is not null) return;
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortOrder = 90;

        var dim = RectTransform.Create("SocialPanel", transform).Stretch();
        panel = dim.gameObject;
        panel.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, 0.6f));

        var box = RectTransform.Create("Box", dim.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 560));
        box.gameObject.AddComponent<Image>(i => i.color = new Color(0.12f, 0.13f, 0.15f, 0.96f));

        var head = RectTransform.Create("Title", box.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(680, 44));
        title = head.gameObject.AddComponent<Text>(t => { t.fontSize = 32; t.alignment = TextAnchor.MiddleCenter; });

        list = RectTransform.Create("List", box.transform).Stretch(24, 84, 24, 76);

        var close = RectTransform.Create("Close", box.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(180, 48));
        close.gameObject.AddComponent<Image>(i => i.color = new Color(0.75f, 0.2f, 0.15f));
        close.gameObject.AddComponent<Button>().onClick += Close;
        var label = RectTransform.Create("Label", close.transform).Stretch();
        label.gameObject.AddComponent<Text>(t => { t.text = "Close"; t.fontSize = 24; t.alignment = TextAnchor.MiddleCenter; });
    }
}
