/*
 * Turns the catalogue's JSON text into rule sets and machines that can be looked up by game id.
 * Loading finds and reads a file, then hands its text to Parse, which builds the rule sets first
 * because machines refer to them by name. The small readers at the end check that a property
 * exists and has the right kind, and the parsing methods add range checks on top. A "where" text
 * is passed down through these calls so that a failure names the machine, set or paytable group
 * concerned. Properties that the code does not ask for are ignored.
 */
using System.Text.Json;

namespace Trovala.Rules;

/// <summary>
/// The machine catalogue both the client and the game server read: rule sets by name and, per game id, the set
/// the machine plays. A paytable group lists one code per paytable; all of a group share its name and prize.
/// </summary>
public sealed class MachineCatalogue
{
    /// <summary>Where the catalogue lives, relative to the repository or the program folder.</summary>
    public const string RelativePath = "assets/backend/machines.json";

    /// <summary>
    /// Keyed by game id with no order promised, which is why Machines sorts on each call and builds
    /// a new list.
    /// </summary>
    private readonly Dictionary<int, MachineRules> m_Machines;

    /// <summary>
    /// Private, so an instance comes only from Parse after its checks; both dictionaries are kept
    /// as given, not copied.
    /// </summary>
    private MachineCatalogue(Dictionary<string, MachineRuleSet> sets, Dictionary<int, MachineRules> machines)
    {
        RuleSets = sets;
        m_Machines = machines;
    }

    /// <summary>
    /// The sets as the file lists them. A machine with its own free extra balls plays a changed
    /// copy, so its set can differ from the one found here under the same name.
    /// </summary>
    public IReadOnlyDictionary<string, MachineRuleSet> RuleSets { get; }

    /// <summary>The machines in ascending game id.</summary>
    public IReadOnlyList<MachineRules> Machines => m_Machines.Values.OrderBy(m => m.GameId).ToList();

    /// <summary>
    /// Null when no machine has the id.
    /// </summary>
    public MachineRules? Get(int gameId) => m_Machines.GetValueOrDefault(gameId);

    /// <summary>
    /// On false, rules is null in spite of its non-nullable type, so read it only after true.
    /// </summary>
    public bool TryGet(int gameId, out MachineRules rules)
    {
        if (m_Machines.TryGetValue(gameId, out var found))
        {
            rules = found;
            return true;
        }
        rules = null!;
        return false;
    }

    /// <summary>Reads the catalogue file.</summary>
    public static MachineCatalogue Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>
    /// Reads the catalogue found beside the program (<see cref="RelativePath"/> under its folder) or in the
    /// nearest folder above it that has one.
    /// </summary>
    public static MachineCatalogue LoadDefault() =>
        Load(FindFile(AppContext.BaseDirectory) ?? throw new FileNotFoundException($"no {RelativePath} beside the program or above it"));

    /// <summary>
    /// Tries the start folder, then each parent up to the root, so the nearest file wins; from
    /// /app/bin it tests /app/bin, /app and / in turn, each joined with RelativePath. Null means
    /// that none of them has it.
    /// </summary>
    public static string? FindFile(string startFolder)
    {
        for (var dir = new DirectoryInfo(startFolder); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, RelativePath);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Parses a catalogue text; a malformed one fails with a <see cref="FormatException"/> naming what is wrong.</summary>
    public static MachineCatalogue Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // Rethrown as FormatException so that callers handle bad syntax and bad content as one
            // exception type; the inner exception keeps the position.
            throw new FormatException($"machine catalogue is not JSON: {e.Message}", e);
        }
        // Elements read from the document become unusable once it is disposed, so everything the
        // catalogue keeps must be turned into strings, numbers or rule objects inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // Must be filled before the machines are read. A set name that occurs twice keeps the
            // later definition, whereas a repeated game id is an error.
            var sets = new Dictionary<string, MachineRuleSet>();
            foreach (var set in Required(root, "rule_sets", JsonValueKind.Object, "catalogue").EnumerateObject())
                sets[set.Name] = ParseSet(set.Name, set.Value);

            var machines = new Dictionary<int, MachineRules>();
            foreach (var m in Required(root, "machines", JsonValueKind.Array, "catalogue").EnumerateArray())
            {
                // Read first: it gives later messages their machine id, and it proves that m is an
                // object, which the direct TryGetProperty calls below need in order not to throw.
                int id = Int(m, "game_id", "machine");
                var where = $"machine {id}";
                var setName = Required(m, "rules", JsonValueKind.String, where).GetString()!;
                if (!sets.TryGetValue(setName, out var set)) throw new FormatException($"{where}: unknown rule set \"{setName}\"");
                // A missing key, or one that is not text, becomes an empty string without an
                // error.
                var key = m.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
                var protocol = MachineRules.DefaultProtocol;
                if (m.TryGetProperty("protocol", out var pr))
                {
                    // Only a missing protocol takes the default; a null, empty or non-text value
                    // is refused.
                    if (pr.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(pr.GetString()))
                        throw new FormatException($"{where}: \"protocol\" is not a text");
                    protocol = pr.GetString()!;
                }
                // A machine may give free extra balls of its own on a set it shares with others.
                if (m.TryGetProperty("free_extra_balls", out _))
                {
                    var free = Int(m, "free_extra_balls", where);
                    // The limit comes from the shared set: with a maximum of 10 extra balls, 0 to
                    // 10 pass and 11 throws.
                    if (free < 0 || free > set.MaxExtraBalls) throw new FormatException($"{where}: {free} free extra balls of {set.MaxExtraBalls}");
                    // This makes a new set and rebinds only the local variable, so the entry in
                    // sets and the other machines that share it keep their own count.
                    set = set.WithFreeExtraBalls(free);
                }
                var rules = new MachineRules(id, key, setName, set, protocol)
                {
                    PeekLogic = Choice(m, "peek_logic", ePeekLogic.None, where),
                    BallMoveLogic = Choice(m, "ball_move_logic", eBallMoveLogic.None, where),
                };
                if (!machines.TryAdd(id, rules)) throw new FormatException($"{where} is listed twice");
            }
            return new MachineCatalogue(sets, machines);
        }
    }

    /// <summary>
    /// Reads the plain fields, checks them against each other, then expands the paytable groups.
    /// The jackpot comes last because its check needs the finished paytable list.
    /// </summary>
    private static MachineRuleSet ParseSet(string name, JsonElement e)
    {
        var where = $"rule set \"{name}\"";
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        int width = Int(e, "card_width", where), height = Int(e, "card_height", where);
        int cards = Int(e, "cards", where);
        int min = Int(e, "number_min", where), max = Int(e, "number_max", where);
        int span = Int(e, "column_span", where);
        int balls = Int(e, "balls", where), extra = Int(e, "max_extra_balls", where);
        var condition = Name<ePaytableWinConditions>(Required(e, "win_condition", JsonValueKind.String, where).GetString()!, "win condition", where);

        if (width < 1 || height < 1 || cards < 1) throw new FormatException($"{where}: cards need at least one cell and one card");
        if (max < min) throw new FormatException($"{where}: number range {min}..{max} is empty");
        // Both ends count, so 1 to 75 gives 75 numbers.
        int range = max - min + 1;
        // A positive span must cover a column's height, and one span per column must fit the
        // range: a 5 x 5 card with span 15 needs 75 numbers, so 1..75 passes and 1..74 fails. A
        // span of 0 only needs as many numbers as the card has cells, here 25.
        if (span < 0 || (span > 0 && (span < height || span * width > range)) || (span == 0 && range < width * height))
            throw new FormatException($"{where}: the number range cannot fill a card");
        if (balls < 1 || extra < 0 || balls > range) throw new FormatException($"{where}: {balls} balls from {range} numbers");

        int free = e.TryGetProperty("free_extra_balls", out var fr) ? Int(e, "free_extra_balls", where) : 0;
        if (free < 0 || free > extra) throw new FormatException($"{where}: {free} free extra balls of {extra}");

        var cells = width * height;
        var paytables = new List<PaytableEntry>();
        foreach (var group in Required(e, "paytables", JsonValueKind.Array, where).EnumerateArray())
        {
            // Reading the name through Required also proves that group is an object before the
            // optional lookups below.
            var groupName = Required(group, "name", JsonValueKind.String, where).GetString()!;
            var gwhere = $"{where}, paytable \"{groupName}\"";
            int prize = Int(group, "prize", gwhere);
            // Only a JSON true sets this; a missing property or any other value gives false
            // without an error.
            bool eb = group.TryGetProperty("extra_ball", out var f) && f.ValueKind == JsonValueKind.True;
            // Optional, with both limits included: missing gives 0, 60 passes and 60.5 throws.
            var interrupt = group.TryGetProperty("interrupt_seconds", out var pause)
                ? pause.ValueKind == JsonValueKind.Number && pause.GetDouble() is >= 0 and <= 60 and var seconds ? (float)seconds
                    : throw new FormatException($"{gwhere}: \"interrupt_seconds\" is not a number of seconds from 0 to 60")
                : 0f;
            var almost = OptionalText(group, "almost_sound", gwhere) ?? "";
            var anticipation = Flag(group, "anticipation", false, gwhere);
            var peek = Flag(group, "peek", false, gwhere);
            var peekLast = Flag(group, "peek_on_last_ball", false, gwhere);
            // The one flag here that is on unless the catalogue turns it off.
            var arrows = Flag(group, "show_missing_arrows", true, gwhere);
            var screen = OptionalText(group, "effect_screen", gwhere);
            // All entries of the group share this one effect object; PaytableEntry.Create clones
            // it, so each created paytable has its own.
            var effect = Effect(group, "effect", gwhere);
            var extraEffect = Effect(group, "extra_effect_on_card", gwhere);
            // Each code becomes an entry of its own that repeats the group's fields. A group with
            // an empty list leaves no entry, so a jackpot cannot name it.
            foreach (var c in Required(group, "codes", JsonValueKind.Array, gwhere).EnumerateArray())
            {
                var code = c.ValueKind == JsonValueKind.String ? c.GetString()! : throw new FormatException($"{gwhere}: a code is not a text");
                // The code has one character per cell, so a 5 x 3 card needs exactly 15. A code
                // without a 1 would ask for no cell at all.
                if (code.Length != cells || code.Any(ch => ch != '0' && ch != '1') || !code.Contains('1'))
                    throw new FormatException($"{gwhere}: code \"{code}\" is not {cells} cells of 0 and 1 with at least one 1");
                paytables.Add(new PaytableEntry(groupName, code, prize, eb)
                {
                    InterruptSeconds = interrupt, Anticipation = anticipation, AlmostSound = almost, Peek = peek,
                    PeekOnLastBall = peekLast, ShowMissingArrows = arrows, EffectScreen = screen, Effect = effect, ExtraEffectOnCard = extraEffect,
                });
            }
        }
        return new MachineRuleSet
        {
            Name = name, CardWidth = width, CardHeight = height, Cards = cards, NumberMin = min, NumberMax = max,
            ColumnSpan = span, BallsPerDraw = balls, MaxExtraBalls = extra, FreeExtraBalls = free, WinCondition = condition, Paytables = paytables,
            Jackpot = ParseJackpot(e, where, balls, paytables),
            ExtraBalls = ParseExtraBalls(e, where),
        };
    }

    /// <summary>
    /// Null when the set has no jackpot. The draw size and paytables are passed in to check the
    /// ball limit and the pattern name.
    /// </summary>
    private static JackpotRules? ParseJackpot(JsonElement set, string where, int balls, List<PaytableEntry> paytables)
    {
        if (!set.TryGetProperty("jackpot", out var j)) return null;
        var jwhere = $"{where}, jackpot";
        if (j.ValueKind != JsonValueKind.Object) throw new FormatException($"{jwhere} is not an object");
        long seed = Required(j, "seed", JsonValueKind.Number, jwhere).TryGetInt64(out var sv) ? sv : throw new FormatException($"{jwhere}: \"seed\" is not a whole number");
        double share = Required(j, "share", JsonValueKind.Number, jwhere).GetDouble();
        var pattern = Required(j, "pattern", JsonValueKind.String, jwhere).GetString()!;
        // Without "min_bet" each machine's second bet step is the smallest bet that can win (see JackpotRules.MinBetOf).
        int limit = Int(j, "ball_limit", jwhere), minBet = j.TryGetProperty("min_bet", out _) ? Int(j, "min_bet", jwhere) : 0;
        // The order matters, since RateAt indexes this list by bet step. An empty array is
        // accepted, and RateAt then returns 1.
        var rates = new List<double>();
        foreach (var r in Required(j, "rates", JsonValueKind.Array, jwhere).EnumerateArray())
            rates.Add(r.ValueKind == JsonValueKind.Number && r.GetDouble() > 0 ? r.GetDouble() : throw new FormatException($"{jwhere}: a rate is not a positive number"));
        // The share is a fraction of the bet, not a percentage: at 0.01 a bet of 250 adds 2 coins
        // after rounding down.
        if (seed < 0 || share < 0 || share >= 1) throw new FormatException($"{jwhere}: seed or share out of range");
        // The limit stays within the regular draw, extra balls not counted: a draw of 30 accepts 1
        // to 30.
        if (limit < 1 || limit > balls) throw new FormatException($"{jwhere}: ball limit {limit} outside the draw of {balls}");
        if (!paytables.Any(p => p.Name == pattern)) throw new FormatException($"{jwhere}: no paytable \"{pattern}\"");
        return new JackpotRules(seed, share, pattern, limit, minBet, rates);
    }

    /// <summary>
    /// A set without the price object gets the shared default rules.
    /// </summary>
    private static ExtraBallRules ParseExtraBalls(JsonElement set, string where)
    {
        if (!set.TryGetProperty("extra_ball_price", out var e)) return ExtraBallRules.Default;
        var ewhere = $"{where}, extra_ball_price";
        double margin = Required(e, "margin", JsonValueKind.Number, ewhere).GetDouble();
        // A rate that is not a whole number becomes 0 here, so the range check below rejects it.
        long rate = Required(e, "coins_per_dinero", JsonValueKind.Number, ewhere).TryGetInt64(out var r) ? r : 0;
        if (margin <= 0 || rate < 1) throw new FormatException($"{ewhere}: margin or dinero rate out of range");
        if (!e.TryGetProperty("max_price", out var m)) return new ExtraBallRules(margin, rate);
        if (m.ValueKind != JsonValueKind.Number || !m.TryGetInt64(out var max) || max < 1)
            throw new FormatException($"{ewhere}: \"max_price\" is not a whole number of at least 1");
        return new ExtraBallRules(margin, rate, max);
    }

    // An enumeration value by its exact name; a number or an unknown name is refused, as a typo would pass silently.
    private static T Name<T>(string text, string what, string where) where T : struct, Enum =>
        text.Length > 0 && !char.IsDigit(text[0]) && Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value)
            ? value : throw new FormatException($"{where}: unknown {what} \"{text}\"");

    /// <summary>
    /// Only a missing property gives the fallback; a present one must be text that names a value
    /// exactly. Underscores become spaces for the error message.
    /// </summary>
    private static T Choice<T>(JsonElement e, string name, T fallback, string where) where T : struct, Enum =>
        e.TryGetProperty(name, out _) ? Name<T>(Required(e, name, JsonValueKind.String, where).GetString()!, name.Replace('_', ' '), where) : fallback;

    /// <summary>
    /// The fallback covers only a missing property; null, 0 or "true" in quotes throws. Required
    /// cannot serve here, as JSON true and false are two separate kinds.
    /// </summary>
    private static bool Flag(JsonElement e, string name, bool fallback, string where)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{where}: \"{name}\" is not true or false"),
        };
    }

    /// <summary>
    /// Null means missing. A present value must be text, and an empty one is returned as it is.
    /// </summary>
    private static string? OptionalText(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out _) ? Required(e, name, JsonValueKind.String, where).GetString() : null;

    // A win effect: its template (an asset name, or a short name the client finds among the family's card
    // templates), whether it is one for the whole pattern, behind the numbers, where, the number's colour, its sound.
    private static NumberEffect? Effect(JsonElement group, string name, string where)
    {
        if (!group.TryGetProperty(name, out _)) return null;
        var e = Required(group, name, JsonValueKind.Object, where);
        var ewhere = $"{where}, {name}";
        var effect = new NumberEffect
        {
            effectTemplate = Required(e, "template", JsonValueKind.String, ewhere).GetString(),
            isSingle = Flag(e, "single", false, ewhere),
            isBehind = Flag(e, "behind", false, ewhere),
            m_ACKey = OptionalText(e, "sound", ewhere) ?? "",
        };
        // Without a position, the effect keeps the value NumberEffect starts with; the same holds
        // for the colour and pitch below.
        if (e.TryGetProperty("position", out _))
        {
            var v = Numbers(e, "position", 3, ewhere);
            effect.position = new System.Numerics.Vector3(v[0], v[1], v[2]);
        }
        if (e.TryGetProperty("text_color", out _))
        {
            var v = Numbers(e, "text_color", 4, ewhere);
            // Components are fractions, so a value such as 255 is refused.
            if (v.Any(x => x is < 0 or > 1)) throw new FormatException($"{ewhere}: \"text_color\" is not four values from 0 to 1");
            // Set together with the colour, so a group without text_color leaves this switch
            // untouched.
            effect.changeTextColor = true;
            effect.textColor = new System.Numerics.Vector4(v[0], v[1], v[2], v[3]);
        }
        if (e.TryGetProperty("pitch", out var pitch))
            effect.ACPitch = pitch.ValueKind == JsonValueKind.Number && pitch.GetDouble() > 0 ? (float)pitch.GetDouble()
                : throw new FormatException($"{ewhere}: \"pitch\" is not a positive number");
        return effect;
    }

    /// <summary>
    /// The count must match exactly, so callers can index the result without checking its length.
    /// </summary>
    private static float[] Numbers(JsonElement e, string name, int count, string where)
    {
        var array = Required(e, name, JsonValueKind.Array, where);
        if (array.GetArrayLength() != count || array.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw new FormatException($"{where}: \"{name}\" is not {count} numbers");
        return [.. array.EnumerateArray().Select(x => (float)x.GetDouble())];
    }

    /// <summary>
    /// The object test comes first because TryGetProperty throws a different exception on other
    /// kinds. A JSON null has its own kind and so fails like a missing property.
    /// </summary>
    private static JsonElement Required(JsonElement e, string name, JsonValueKind kind, string where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind != kind)
            throw new FormatException($"{where}: \"{name}\" is missing or not {kind.ToString().ToLowerInvariant()}");
        return v;
    }

    /// <summary>
    /// Fractions such as 3.5 and values beyond 32 bits such as 3000000000 throw instead of being
    /// rounded or cut.
    /// </summary>
    private static int Int(JsonElement e, string name, string where)
    {
        var v = Required(e, name, JsonValueKind.Number, where);
        return v.TryGetInt32(out var i) ? i : throw new FormatException($"{where}: \"{name}\" is not a whole number");
    }
}
