using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Combat;

/// <summary>
/// The weapon button and its selector: open/closed ("WT") and four pages (melee "MP", pistols "PP",
/// light "LWP", heavy "HWP"), at most one open. Shows the picture of the weapon in hand.
/// </summary>
public sealed class AnimationWeapon : Component
{
    public const int MeleePage = 0, PistolsPage = 1, LightPage = 2, HeavyPage = 3;

    /// <summary>The selector's animator, when it has one; its bools mirror the flags.</summary>
    public Animator? animator;
    public Image? curWeap;
    public Sprite? fist;
    /// <summary>The selector panel, shown while open, and its pages, shown while theirs is chosen.</summary>
    public GameObject? panel;
    public readonly GameObject?[] pages = new GameObject?[4];
    /// <summary>The spacing of a page's buttons, four to a row; buttons of weapons not owned leave no gap.</summary>
    public Vector2 gridStep = new(135f, 90f);
    public StatesManager? player;
    /// <summary>Rounds of the weapon in hand: magazine / capacity, empty for the fists.</summary>
    public Text? ammoText;
    public AudioSource? source;
    public AudioClip? clickClip, weaponClickClip;
    /// <summary>The desktop key that opens and closes the selector (the pointer is free while it is open).</summary>
    public Key toggleKey = Key.Q;

    public bool WT { get; private set; }
    private readonly bool[] page = new bool[4];
    private static readonly string[] pageNames = ["MP", "PP", "LWP", "HWP"];
    private int shownId = int.MinValue, shownRounds = int.MinValue, shownCapacity;
    private bool unlockedCursor;

    public bool PageOpen(int p) => page[p];

    protected override void Awake() => curWeap ??= GetComponentInChildren<Image>();

    public void ReInit()
    {
        if (curWeap is not null) curWeap.sprite = fist;
        shownId = WeaponCatalog.FistsId;
        WT = false;
        Array.Clear(page);
        Apply();
        if (animator is not null && animator.isActiveAndEnabled) animator.CrossFadeInFixedTime("Idle", 0f);
    }

    /// <summary>Opens or closes the selector, with every page closed.</summary>
    public void WeaponType()
    {
        WT = !WT;
        Array.Clear(page);
        Apply();
    }

    public void WeaponType(bool click)
    {
        if (!SaveKeys.WeapBtn.IsSet()) SaveKeys.WeapBtn.Set(true);
        WeaponType();
        if (click) Play(clickClip);
    }

    public void Melee() => TogglePage(MeleePage);
    public void Pistols() => TogglePage(PistolsPage);
    public void Light() => TogglePage(LightPage);
    public void Heavy() => TogglePage(HeavyPage);

    private void TogglePage(int p)
    {
        bool open = !page[p];
        Array.Clear(page);
        page[p] = open;
        Apply();
        Play(clickClip);
    }

    public void SpriteWeapon(Sprite? sprite)
    {
        if (curWeap is not null) curWeap.sprite = sprite;
    }

    /// <summary>Plays the click of a weapon button: the weapon click, or the plain one for the fists.</summary>
    public void PlayWeaponClick(int id) => Play(id == WeaponCatalog.FistsId ? clickClip : weaponClickClip);

    private void Play(AudioClip? clip)
    {
        if (clip is not null && source is not null && source.isActiveAndEnabled) source.PlayOneShot(clip);
    }

    private void Apply()
    {
        panel?.SetActive(WT);
        for (int i = 0; i < 4; i++)
        {
            pages[i]?.SetActive(WT && page[i]);
            if (WT && page[i] && pages[i] is { } shown) Reflow(shown.transform);
        }
        if (animator is not null && animator.isActiveAndEnabled)
        {
            animator.SetBool("WT", WT);
            for (int i = 0; i < 4; i++) animator.SetBool(pageNames[i], page[i]);
        }
        // The pointer is needed to pick from the open selector; mouse look gets it back on closing.
        if (WT && Input.cursorLocked)
        {
            Input.cursorLocked = false;
            unlockedCursor = true;
        }
        else if (!WT && unlockedCursor)
        {
            Input.cursorLocked = true;
            unlockedCursor = false;
        }
    }

    private void Reflow(Transform p)
    {
        int k = 0;
        foreach (var child in p.Children)
        {
            if (!child.gameObject.activeSelf || child.GetComponent<RectTransform>() is not { } r) continue;
            r.anchoredPosition = new Vector2(k % 4 * gridStep.X, -(k / 4) * gridStep.Y);
            k++;
        }
    }

    protected override void Update()
    {
        if (toggleKey != Key.None && Input.GetKeyDown(toggleKey) && player is { } p && !p.states.isDead && !GameSession.current.vehicleInput.driving) WeaponType(true);
    }

    protected override void LateUpdate()
    {
        var c = player?.curWeapon;
        int rounds = c is null || c.w_actual.weaponType == Common.WeaponType.melee ? -1 : c.curAmmo;
        int capacity = c?.w_actual.magazineAmmo ?? 0;
        if (ammoText is not null && (rounds != shownRounds || capacity != shownCapacity))
        {
            // Rebuilt only when the count changes: no text garbage per frame.
            shownRounds = rounds;
            shownCapacity = capacity;
            ammoText.text = rounds < 0 ? "" : $"{rounds}/{capacity}";
        }
        // The picture follows the weapon in hand, however it was changed (keys, shop, respawn).
        int id = c?.w_actual.id ?? WeaponCatalog.FistsId;
        if (id == shownId || curWeap is null) return;
        shownId = id;
        curWeap.sprite = id == WeaponCatalog.FistsId && fist is not null ? fist : WeaponModels.Icon(id);
    }
}

/// <summary>One weapon's button in the selector: equips it (when owned) and closes the selector.</summary>
public sealed class WeaponUIButton : Component
{
    public int weaponID;
    public Sprite? sprite;
    public StatesManager? player;
    public AnimationWeapon? animWeapon;

    protected override void Awake() => sprite ??= GetComponentInChildren<Image>()?.sprite;

    protected override void Start()
    {
        player ??= GameSession.current.player?.GetComponent<StatesManager>();
        animWeapon ??= transform.parent?.parent?.GetComponentInParent<AnimationWeapon>();
    }

    /// <summary>Equips the weapon; a weapon the player does not own is refused (its button should not even show).</summary>
    public void Click()
    {
        if (player is null || player.states.isDead) return;
        if (!player.EquipOwnedRuntimeWeapon(weaponID)) return;
        animWeapon?.WeaponType(false);
        animWeapon?.SpriteWeapon(sprite);
        animWeapon?.PlayWeaponClick(weaponID);
    }
}
