/*
 * Turns the argument array into two option objects, one for the host (window, run length, output
 * files) and one for how the game starts, and builds the help text. Parse walks the arguments
 * once, left to right; a case that takes a value moves the shared index past it, then checks the
 * value's form, range or name. The first mistake ends the walk, and rules that span two options
 * wait until the loop is over. A new option is entered by hand in Parse and in the help, and in
 * PlayOptions too if naming it should start the city.
 */
using System.Globalization;
using OutbreakCity.Engine;
using OutbreakCity.Game.World;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Scenes.Showcase;
using OutbreakCity.Game.Session;

namespace OutbreakCity;

/// <summary>Parses the command line into host options; every mistake is one line of text.</summary>
public static class CommandLine
{
    /// <summary>
    /// Options about the game being played: a window run that names one starts in the city, as a script or a
    /// replay expects. Options about the window or the output do not count.
    /// </summary>
    public static readonly string[] PlayOptions =
    [
        "--spawn", "--spawn-at", "--in-vehicle", "--give-weapon", "--give-money", "--new-game", "--fly", "--pose", "--bare",
        "--no-intro", "--play", "--bot", "--mission", "--showcase", "--traffic", "--zombies", "--pedestrians", "--hour", "--quality",
        // They show something of the city, so they want it too.
        "--navmesh", "--blasts",
    ];

    /// <summary>
    /// Built afresh on each call from the live tables of scenes, places, weapons, vehicles and
    /// showcases, so a new entry there shows up without an edit here. The option lines themselves
    /// are plain text that nothing compares with the cases in Parse.
    /// </summary>
    public static string HelpText()
    {
        var w = new StringWriter();
        w.WriteLine("Outbreak City — an open-world action game.");
        w.WriteLine();
        w.WriteLine("usage: OutbreakCity [options]");
        w.WriteLine();
        w.WriteLine("  --help                 show this text");
        w.WriteLine("  --headless             run without a window or sound (simulated clock, 60 frames a second)");
        w.WriteLine("  --scene N              start in scene N: " + string.Join(", ", SceneNames()));
        w.WriteLine("                         (without it a window starts at the first screen, or in the city when an option");
        w.WriteLine("                         about the game is given; --headless starts in the city)");
        w.WriteLine("  --seed N               seed of the city and of all randomness (default 1)");
        w.WriteLine("  --frames N             stop after N frames");
        w.WriteLine("  --seconds S            stop after S seconds of the game's clock from the first frame");
        w.WriteLine("  --no-intro             start on foot, skipping the opening drive (placing options skip it too)");
        // The range here is typed out, while Parse takes its upper limit from the stored setting
        // through MaxTraffic; change that setting's range and this line must be changed by hand.
        w.WriteLine("  --traffic N            N traffic vehicles around the player for this run, 0 to 40 (not stored; default the setting, 20)");
        w.WriteLine("  --play FILE            play scripted input: one change a line, '<seconds> <name> <value>', # comments;");
        w.WriteLine("                         '<seconds> Screenshot FILE' writes a PNG of that frame (window runs)");
        w.WriteLine("  --screenshot FILE      write a PNG of the last frame (window only)");
        w.WriteLine("  --report FILE          write a JSON summary of the run at the end");
        w.WriteLine("  --bot SECONDS          a bot plays the game for that long (seeded by --seed; headless on the simulated clock,");
        w.WriteLine("                         in the window at real speed) and the report lists what it did and any broken guard;");
        w.WriteLine("                         without --data-dir it plays in a folder of its own, never in your saves;");
        w.WriteLine("                         a --play script beside it may only hold Screenshot lines");
        w.WriteLine("  --data-dir DIR         where preferences and saves live (also OUTBREAK_DATA_DIR)");
        w.WriteLine("  --spawn-at NAME        start the player at a place: " + string.Join(", ", SpawnPoints.Names));
        w.WriteLine("  --spawn X Y Z          start the player at a point inside the city");
        // A weapon's name is only known from a made weapon, so building the help runs Create for
        // every id in the catalogue but 0, the one id Parse refuses as well.
        w.WriteLine("  --give-weapon ID       start with weapon ID in hand: " + string.Join(", ", WeaponCatalog.Ids.Where(i => i != 0).Select(i => $"{i} {WeaponCatalog.Create(i).name}")));
        w.WriteLine("  --map FILE             write the top-down map of the seed's city (2 units a pixel) as a PNG, and stop");
        w.WriteLine("  --new-game             start from a new game (the saved progress is reset)");
        w.WriteLine("  --give-money N         credit N in cash at the start");
        w.WriteLine("  --in-vehicle KIND      start seated in a new vehicle at the start of the straight road: " + string.Join(", ", VehicleSpawns.InVehicleKinds));
        w.WriteLine("  --showcase NAME        a small scene showing one thing: " + string.Join(", ", Showcases.Names) + " (--showcase list says what each shows)");
        w.WriteLine("  --quality N            graphics quality for this run, not stored: " + string.Join(", ", QualityLevel.Names.Select((n, i) => $"{i} {n}")));
        w.WriteLine("  --fly                  free camera");
        w.WriteLine("  --bare                 the city alone: nobody in it (no traffic, zombies or pedestrians), free camera (for benchmarks)");
        // MaxCrowd is written into the text here and tested in Parse, so the limit shown and the
        // limit enforced move together.
        w.WriteLine($"  --zombies N            at most N zombies round the player this run (0 to {MaxCrowd}; the setting is left as it is)");
        w.WriteLine($"  --pedestrians N        N pedestrians walking round the player this run (0 to {MaxCrowd})");
        w.WriteLine("  --blasts N             N explosion effects a second ahead of the player (for benchmarks)");
        w.WriteLine("  --pose X,Y,Z,YAW,PITCH start pose of the free camera");
        w.WriteLine("  --hour H               the clock's hour when the city starts, 0 to 24 (decimals allowed; default 10)");
        w.WriteLine("  --developer            developer tools in the menus (the money button)");
        w.WriteLine("  --navmesh              draw where people can walk: pavements blue, open ground green, crossings yellow, road red");
        w.WriteLine("  --date YYYY-MM-DD      today's calendar day for the run (the daily gifts count from it)");
        w.WriteLine("  --ads MODE             the local advertising stand-ins: fill (default), empty (never fill) or fail (fail to show)");
        w.WriteLine("  --offline              the internet check fails: no advertisement that needs one is asked for");
        w.WriteLine("  --size WxH             window size (default 1280x720)");
        w.WriteLine("  --fullscreen           start in full screen (F11 or Alt+Enter toggles)");
        w.WriteLine("  --no-vsync             do not wait for the display between frames");
        w.WriteLine("  --verbose              more log lines");
        w.WriteLine();
        w.WriteLine("Script names: virtual axes and buttons");
        // A name with a space in it is shown in quotes, otherwise Mouse X in a comma-separated row
        // could be read as two names. The quotes are for the reader only: the next line says
        // scripts write such names bare.
        w.WriteLine("  " + string.Join(", ", Input.KnownNames.Select(n => n.Contains(' ') ? $"\"{n}\"" : n)));
        w.WriteLine("  (axes take -1..1, buttons 0 or 1; names with spaces are written as they are: 0.5 Mouse X 0.3)");
        w.WriteLine("or physical controls: " + string.Join(", ", InputScript.PhysicalForms));
        // The enum's None member is dropped because it stands for no key at all; the rest appear
        // under their exact enum names.
        w.WriteLine("  keys: " + string.Join(" ", Enum.GetNames<Key>().Where(k => k != "None")));
        w.WriteLine("  pad buttons: " + string.Join(" ", Enum.GetNames<PadButton>()) + "; pad axes: " + string.Join(" ", Enum.GetNames<PadAxis>()));
        w.WriteLine("  MouseX/MouseY move the mouse by that many pixels each frame, MousePosX/MousePosY put it at a pixel,");
        w.WriteLine("  Wheel scrolls that many notches each frame; every value holds until the next line for its name.");
        w.WriteLine();
        w.WriteLine("Exit codes (when several apply, the smallest above 0):");
        foreach (var (code, meaning) in ExitCode.All) w.WriteLine($"  {code}  {meaning}");
        return w.ToString();
    }

    /// <summary>The most zombies or pedestrians a run may ask for.</summary>
    public const int MaxCrowd = 200;

    /// <summary>
    /// The query is lazy: the scene list is read when the caller joins the strings, so scenes must
    /// be registered before the help or a --scene error is built, or the list comes out empty.
    /// </summary>
    private static IEnumerable<string> SceneNames() =>
        SceneManager.registeredScenes.Select(s => $"{s.index} {s.name}");

    /// <summary>Null on success; otherwise the one-line reason.</summary>
    public static string? Parse(string[] args, out HostOptions options, out StartOptions start, out bool help)
    {
        // The outs are filled before the loop, so an early return still leaves usable objects, but
        // they then hold only what stood ahead of the mistake: test the returned text first. A
        // repeated option overwrites the earlier one, so --frames 10 --frames 20 leaves 20.
        options = new HostOptions();
        start = new StartOptions();
        help = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Done before the switch and whatever the value turns out to be. Only arguments in
            // option position get here, since a case that takes a value has already stepped over
            // it.
            if (Array.IndexOf(PlayOptions, a) >= 0) start.aboutPlay = true;
            // Hands out the next argument and advances the loop's own index, so it must be called
            // exactly once per value wanted. At the end of the line, or before another option, it
            // returns null and does not move: --frames --fly is a missing number, not a frame
            // count. Only a double dash counts as an option, so --seed -7 still yields -7.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                // Help does not end the walk. A mistake further along is still returned, with help
                // already true, and the caller has to choose which of the two to act on.
                case "--help" or "-h": help = true; break;
                case "--headless": options.headless = true; break;
                case "--no-intro": start.noIntro = true; break;
                case "--fly": start.fly = true; break;
                // An empty city is viewed through the free camera, so this sets both flags.
                // Nothing in the loop sets either back to false, so the order of --bare and --fly
                // does not matter.
                case "--bare": start.bare = start.fly = true; break;
                case "--fullscreen": options.fullscreen = true; break;
                case "--no-vsync": options.vsync = false; break;
                case "--verbose": options.verbose = true; break;
                case "--navmesh": start.navmesh = true; break;
                case "--offline": start.offline = true; break;
                case "--date":
                {
                    var v = Value();
                    // A missing value arrives as null, which TryParseExact refuses like any bad
                    // text, so one message serves both. The match is strict: month and day need
                    // two digits, and a day the calendar lacks, such as 30 February, fails.
                    if (!DateTime.TryParseExact(v, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                        return "--date needs a calendar day as YYYY-MM-DD";
                    start.date = day.Date;
                    break;
                }
                case "--ads":
                {
                    var v = Value();
                    // Null doubles as the failure mark: a missing value and an unknown word both
                    // drop to the last arm and are caught by the next line. The words are matched
                    // with case, so Fill is refused.
                    start.ads = v switch { "fill" => AdFill.Fill, "empty" => AdFill.Empty, "fail" => AdFill.Fail, _ => null };
                    if (start.ads is null) return "--ads needs fill, empty or fail";
                    break;
                }
                case "--scene":
                {
                    if (!TryInt(Value(), out int n)) return "--scene needs a build index";
                    // A well-formed number can still name no scene, so this second test gives its
                    // own message with the valid choices. It asks the scene manager at this
                    // moment, which is why registration has to come before parsing.
                    if (!SceneManager.IsRegistered(n)) return $"--scene {n}: no such scene (" + string.Join(", ", SceneNames()) + ")";
                    options.scene = n;
                    break;
                }
                case "--seed":
                    // Any int will do, zero and negatives included; a number too large for an int
                    // fails in TryInt and gets the same message.
                    if (!TryInt(Value(), out int seed)) return "--seed needs a whole number";
                    options.seed = seed;
                    break;
                case "--frames":
                    if (!TryInt(Value(), out int frames) || frames < 1) return "--frames needs a whole number of at least 1";
                    options.frames = frames;
                    break;
                case "--seconds":
                    // The test is for being greater than zero, turned round, so 0 and negatives
                    // are refused while fractions such as 0.5 pass.
                    if (!TryFloat(Value(), out float secs) || !(secs > 0)) return "--seconds needs a positive number";
                    options.seconds = secs;
                    break;
                // Only the presence of a name is checked; the script is not opened here, so a
                // wrong path or a bad line in it is not reported by Parse.
                case "--play": if ((options.playFile = Value()) is null) return "--play needs a file"; break;
                // OutputPath stores the path through its out argument and returns null when all is
                // well, so the pattern matches only when there is a problem text to pass on. The
                // option's own name goes in so that one helper can word the error for all three
                // options.
                case "--screenshot": if (OutputPath(a, Value(), out options.screenshot) is { } shot) return shot; break;
                case "--report": if (OutputPath(a, Value(), out options.report) is { } report) return report; break;
                case "--map": if (OutputPath(a, Value(), out start.mapFile) is { } map) return map; break;
                case "--data-dir":
                    // An empty folder name would quietly mean the player's own saves.
                    if (string.IsNullOrWhiteSpace(options.dataDir = Value())) return "--data-dir needs a folder";
                    break;
                case "--bot":
                    // The play time is kept apart from --seconds here and joined with it after the
                    // loop, so the two may be given in either order.
                    if (!TryFloat(Value(), out float bot) || !(bot > 0) || bot > MaxBotSeconds) return $"--bot needs the seconds to play, more than 0 and at most {MaxBotSeconds:0}";
                    start.botSeconds = bot;
                    break;
                case "--spawn-at":
                {
                    var v = Value();
                    if (v is null) return "--spawn-at needs a place: " + string.Join(", ", SpawnPoints.Names);
                    // Only the spelling is settled here. SpawnPoints.Find may still return null
                    // for a listed name when the city has no such place, and that cannot be known
                    // before the layout exists. A name added to the list needs a case in Find too.
                    if (Array.IndexOf(SpawnPoints.Names, v) < 0) return $"--spawn-at {v}: no such place (" + string.Join(", ", SpawnPoints.Names) + ")";
                    start.spawnAt = v;
                    break;
                }
                case "--spawn":
                {
                    // The three coordinates are taken straight from the array, not through Value.
                    // If one is missing, as in --spawn 10 0 --fly, the next option is consumed in
                    // its place and fails as a number, which still ends in the right message; past
                    // the end of the array the value is null and fails alike.
                    var p = new float[3];
                    for (int k = 0; k < 3; k++)
                    {
                        // A negative coordinate looks like a number, not an option.
                        string? v = i + 1 < args.Length ? args[++i] : null;
                        if (!TryFloat(v, out p[k])) return "--spawn needs X Y Z (three numbers)";
                    }
                    // Tested as one point because the bounds cover all three axes, height
                    // included. The refusal is formatted with the invariant culture, so it shows
                    // numbers with the same decimal point that TryFloat reads.
                    if (!WorldFloor.InCity(new System.Numerics.Vector3(p[0], p[1], p[2])))
                        return FormattableString.Invariant($"--spawn {p[0]} {p[1]} {p[2]}: outside the city (x {CityLayout.MinX:0}..{CityLayout.MaxX:0}, y {WorldFloor.Lowest:0}..{WorldFloor.Highest:0}, z {CityLayout.MinZ:0}..{CityLayout.MaxZ:0})");
                    start.spawnPoint = p;
                    break;
                }
                case "--new-game": start.newGame = true; break;
                case "--developer": start.developer = true; break;
                case "--hour":
                    // The range is half open: 0 and 23.99 pass, 24 does not, since midnight is
                    // already written as 0.
                    if (!TryFloat(Value(), out float hour) || hour < 0f || hour >= 24f) return "--hour needs an hour from 0 up to (not including) 24";
                    start.hour = hour;
                    break;
                case "--showcase":
                {
                    var v = Value();
                    // The word list is let through although no showcase has that name; it is
                    // stored like one, and the code that uses the option must tell it apart.
                    // Without a value the message reads "needs a name: a, b, or list"; with an
                    // unknown one, "no such showcase (a, b), or list".
                    if (v is null || (v != "list" && Showcases.Find(v) is null))
                        return (v is null ? "--showcase needs a name: " : $"--showcase {v}: no such showcase (") + string.Join(", ", Showcases.Names) + (v is null ? "" : ")") + ", or list";
                    start.showcase = v;
                    break;
                }
                case "--in-vehicle":
                {
                    var v = Value();
                    // One expression words both failures: the head and the closing bracket depend
                    // on whether a value was given, and the list of kinds in between is the same
                    // one the help prints.
                    if (v is null || Array.IndexOf(VehicleSpawns.InVehicleKinds, v) < 0)
                        return (v is null ? "--in-vehicle needs a kind: " : $"--in-vehicle {v}: no such vehicle (") + string.Join(", ", VehicleSpawns.InVehicleKinds) + (v is null ? "" : ")");
                    start.inVehicle = v;
                    break;
                }
                case "--traffic":
                    if (!TryInt(Value(), out int traffic) || traffic < 0 || traffic > MaxTraffic) return $"--traffic needs a count from 0 to {MaxTraffic}";
                    start.traffic = traffic;
                    break;
                case "--give-money":
                    // Zero is refused along with negatives, so the option can only add cash. The
                    // upper limit is simply that of an int.
                    if (!TryInt(Value(), out int cash) || cash < 1) return "--give-money needs a positive whole number";
                    start.giveMoney = cash;
                    break;
                case "--quality":
                    // The level is a position in the quality table, so the valid range grows with
                    // the table, and its last level is Length - 1.
                    if (!TryInt(Value(), out int q) || q < 0 || q >= QualityLevel.Table.Length)
                        return "--quality needs a level: " + string.Join(", ", QualityLevel.Names.Select((n, i) => $"{i} {n}"));
                    start.quality = q;
                    break;
                case "--blasts":
                    if (!TryInt(Value(), out int blasts) || blasts < 1 || blasts > 100) return "--blasts needs a count from 1 to 100";
                    start.blasts = blasts;
                    break;
                case "--zombies":
                    // Zero is a valid request here, meaning none at all, whereas --blasts starts
                    // at 1.
                    if (!TryInt(Value(), out int zombies) || zombies < 0 || zombies > MaxCrowd) return $"--zombies needs a count from 0 to {MaxCrowd}";
                    start.zombies = zombies;
                    break;
                case "--pedestrians":
                    if (!TryInt(Value(), out int walkers) || walkers < 0 || walkers > MaxCrowd) return $"--pedestrians needs a count from 0 to {MaxCrowd}";
                    start.pedestrians = walkers;
                    break;
                case "--give-weapon":
                    // Id 0 is turned away even if the catalogue contains it, and it is left out of
                    // the list in the message. The ids are looked up rather than range-checked, so
                    // gaps between them are allowed.
                    if (!TryInt(Value(), out int wid) || wid == 0 || !WeaponCatalog.Ids.Contains(wid))
                        return "--give-weapon needs a weapon id: " + string.Join(", ", WeaponCatalog.Ids.Where(i => i != 0));
                    start.giveWeapon = wid;
                    break;
                case "--pose":
                {
                    var v = Value();
                    // The comma only separates, so decimals need a point: 1,5 would count as two
                    // parts. An empty part keeps its place, so 1,,3,4,5 passes the count of five
                    // and is then refused in the loop as not a number.
                    var parts = v?.Split(',');
                    if (parts is null || parts.Length != 5) return "--pose needs X,Y,Z,YAW,PITCH";
                    var pose = new float[5];
                    for (int k = 0; k < 5; k++)
                        if (!TryFloat(parts[k], out pose[k])) return $"--pose: '{parts[k]}' is not a number";
                    start.flyPose = pose;
                    // A pose means nothing without the free camera, so giving one switches it on;
                    // --fly need not be added.
                    start.fly = true;
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // Either case of x splits the text, and exactly two parts must result, so
                    // 1280x720x2 is refused. The tests run left to right: w and h are compared
                    // only once both have parsed. Each side is also capped at 16384, which the
                    // message does not mention.
                    if (parts is null || parts.Length != 2 || !TryInt(parts[0], out int w) || !TryInt(parts[1], out int h) || w < 320 || h < 200 || w > 16384 || h > 16384)
                        return "--size needs WIDTHxHEIGHT, at least 320x200";
                    options.width = w; options.height = h;
                    // Records that the size was asked for, which width and height cannot show by
                    // themselves when the request equals the default.
                    options.sizeGiven = true;
                    break;
                }
                default:
                    // Stray values end here too: a switch that takes none leaves the next word
                    // alone, so --fly 3 reports 3 as the unknown argument.
                    return $"unknown argument {InputScript.Quote(a)}";
            }
        }
        // Checked after the loop because either option may come first; inside a case it would
        // catch only one of the two orders.
        if (options.headless && options.screenshot is not null) return "--screenshot needs a window: a headless run draws nothing";
        if (start.botSeconds is float played)
        {
            // The bot's time becomes the run's time limit, and the shorter one wins: --bot 60
            // alone stops after 60 seconds, --bot 60 --seconds 20 after 20. A --frames limit is
            // left as given.
            options.seconds = options.seconds is float s ? MathF.Min(s, played) : played;
        }
        return null;
    }

    /// <summary>The most traffic a run may ask for: the setting's range.</summary>
    private static int MaxTraffic => SaveKeys.TrV.max;

    /// <summary>A day of play at most.</summary>
    public const float MaxBotSeconds = 86400f;

    // A file the run will write: a plain file or a new name, never a device, pipe, link or folder.
    private static string? OutputPath(string option, string? value, out string? path)
    {
        // Set even when the value is then refused, as an out argument must be; callers return the
        // error at once and do not use the path.
        path = value;
        if (string.IsNullOrWhiteSpace(value)) return $"{option} needs a file";
        // A null from Problem means the file can be used, and this method passes the same
        // convention on: null is success, text is the error.
        return OutputFile.Problem(value) is { } why ? $"{option} {InputScript.Quote(value)}: {why}" : null;
    }

    /// <summary>
    /// The invariant culture makes a command line read alike on every machine. Null, fractions,
    /// thousands separators and numbers beyond an int all give false, so callers need no null check
    /// of their own.
    /// </summary>
    private static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    /// <summary>
    /// Parsing alone would accept NaN and infinities, and a NaN slips past range tests such as hour
    /// &lt; 0 || hour &gt;= 24, both of which are false for it. Refusing them here lets the callers
    /// compare plainly.
    /// </summary>
    private static bool TryFloat(string? s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
