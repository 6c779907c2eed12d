/*
 * Turns the text of a level into a checked LevelFile, or throws a LevelFormatException at the
 * first mistake found. Parsing runs in two stages: one pass over the lines sorts them by block and
 * remembers their line numbers, then a reader per block fills the LevelFile. The readers run in a
 * fixed order because later ones check against what earlier ones stored: waypoints need the map,
 * soldiers need the map and the waypoints, and the marker check needs the mission kind and the
 * soldiers. Small helpers at the end convert single tokens and throw with the same file and line.
 * Nothing is kept between calls.
 */
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;

namespace Ridgeline.Game.Levels;

/// <summary>A mistake in a level file, with the file and line it was found on.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, int line, string problem)
        : base(line > 0 ? $"{file} line {line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        LineNumber = line;
        Problem = problem;
    }

    /// <summary>The file's name.</summary>
    public string File { get; }

    /// <summary>The line of the mistake (from 1), 0 when it concerns the whole file.</summary>
    public int LineNumber { get; }

    /// <summary>The mistake without the place.</summary>
    public string Problem { get; }
}

/// <summary>
/// Reads a level file (format in content/levels/README.md) into a <see cref="LevelFile"/>.
/// Every mistake is reported as a <see cref="LevelFormatException"/> naming the file and line.
/// </summary>
internal static class LevelParser
{
    /// <summary>
    /// Parse guarantees that these keys are present, and ReadHeader relies on it by indexing the
    /// dictionary directly. A key taken out of this list but still read there would end in a
    /// KeyNotFoundException, which LevelContent.LoadAll does not catch. Write keys in lower case,
    /// as Parse lowers the file's key before looking it up.
    /// </summary>
    private static readonly string[] RequiredKeys = ["name", "mode", "mission", "briefing", "enemies"];
    /// <summary>
    /// A new key needs an entry here and a line in ReadHeader: without the entry the file is
    /// refused, and without the line the key is accepted but has no effect.
    /// </summary>
    private static readonly string[] OptionalKeys = ["title", "fog", "fog colour", "fog density", "sky", "ground", "music", "cell", "spawn yaw", "spawn tower"];
    /// <summary>
    /// Compared exactly, so 'Calm' is refused; only keys are lowered, not values.
    /// </summary>
    private static readonly string[] Moods = ["calm", "tense", "battle"];
    /// <summary>Largest map side in cells.</summary>
    public const int MaxMapSide = 120;

    /// <summary>Largest level file in bytes; a map of the largest side is far below it.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Most soldiers a level may hold, friends and enemies together: beyond it a frame no longer fits its time.</summary>
    public const int MaxSoldiers = 64;

    /// <summary>Reads a level file from disk.</summary>
    public static LevelFile Load(string path)
    {
        // Messages carry the bare file name, not the whole path.
        var name = Path.GetFileName(path);
        string text;
        try
        {
            text = PlainTextFile.Read(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(name, 0, $"cannot be read ({e.Message})");
        }
        return Parse(text, name);
    }

    /// <summary>Reads a level from its text; <paramref name="fileName"/> names it in messages.</summary>
    public static LevelFile Parse(string text, string fileName)
    {
        // Windows line ends are reduced to '\n' first, so both kinds split into the same lines and
        // the numbers in messages match an editor's.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var level = new LevelFile { FileName = fileName };
        // Header values and block lines are only collected during the pass, with their line
        // numbers. That lets a 'soldiers:' block stand above the map it refers to, and lets a
        // later check still name the right line.
        var header = new Dictionary<string, (string value, int line)>();
        var rows = new List<string>();
        var rowLines = new List<int>();
        var waypointLines = new List<(string text, int line)>();
        var soldierLines = new List<(string text, int line)>();
        var radioLines = new List<(string text, int line)>();
        // The header comes first in a file: once a block heading has been met, no branch leads
        // back to this section.
        var section = "header";
        // Also tells whether a map was seen: 0 means none yet, since line numbers start at 1.
        var mapLine = 0;
        var mapClosed = false;

        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            // Only the end is trimmed here, because blanks at the start of a map row would shift
            // its columns. Blanks at the end of a row do not count towards its width.
            var raw = lines[i].TrimEnd();
            // The map is handled before comments, blank lines and block headings are looked for,
            // so inside it a line starting with '//' or reading 'soldiers:' is taken as a row.
            // Only 'end' leaves the map, and it may be indented.
            if (section == "map")
            {
                if (raw.Trim() == "end")
                {
                    section = "after map";
                    mapClosed = true;
                    continue;
                }
                if (raw.Length == 0) throw new LevelFormatException(fileName, lineNo, "empty line inside the map (close the map with a line 'end')");
                rows.Add(raw);
                rowLines.Add(lineNo);
                continue;
            }
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            // Headings are recognised in any section but the map, so blocks may come in any order.
            // 'waypoints:' and 'soldiers:' may also appear again, their lines being added to those
            // already collected. Each 'continue' here goes on with the next line of the file.
            switch (line)
            {
                case "map:":
                    if (mapLine > 0) throw new LevelFormatException(fileName, lineNo, "a second map (a level has one)");
                    section = "map";
                    mapLine = lineNo;
                    continue;
                case "waypoints:":
                    section = "waypoints";
                    continue;
                case "soldiers:":
                    section = "soldiers";
                    continue;
                case "radio:":
                    if (radioLines.Count > 0) throw new LevelFormatException(fileName, lineNo, "a second 'radio:' block (a level has one)");
                    section = "radio";
                    continue;
            }
            switch (section)
            {
                case "header":
                    var colon = line.IndexOf(':');
                    // A colon at position 0 would leave an empty key, so it is refused along with
                    // a missing one.
                    if (colon <= 0) throw new LevelFormatException(fileName, lineNo, $"expected 'key: value', found '{line}'");
                    var key = line[..colon].Trim().ToLowerInvariant();
                    if (Array.IndexOf(RequiredKeys, key) < 0 && Array.IndexOf(OptionalKeys, key) < 0)
                        throw new LevelFormatException(fileName, lineNo, $"unknown key '{key}' (known: {string.Join(", ", RequiredKeys)}, {string.Join(", ", OptionalKeys)})");
                    if (header.ContainsKey(key)) throw new LevelFormatException(fileName, lineNo, $"key '{key}' given twice");
                    // The split is at the first colon, so a value may hold more of them:
                    // 'briefing: Go north: now' gives the key 'briefing' and the value 'Go north:
                    // now'.
                    header[key] = (line[(colon + 1)..].Trim(), lineNo);
                    break;
                case "waypoints":
                    waypointLines.Add((line, lineNo));
                    break;
                case "soldiers":
                    soldierLines.Add((line, lineNo));
                    break;
                case "radio":
                    radioLines.Add((line, lineNo));
                    break;
                // Reached in the 'after map' section, where a line has to wait for a block
                // heading.
                default:
                    throw new LevelFormatException(fileName, lineNo, $"'{line}' after the map belongs in a 'waypoints:', 'soldiers:' or 'radio:' block");
            }
        }

        // Still being in the map after the last line means 'end' never came. The message points at
        // the 'map:' line, as the end of the file would say little about where the row block
        // began.
        if (section == "map" && !mapClosed) throw new LevelFormatException(fileName, mapLine, "the map has no closing line 'end'");
        foreach (var key in RequiredKeys)
            if (!header.ContainsKey(key)) throw new LevelFormatException(fileName, 0, $"missing key '{key}'");
        if (mapLine == 0) throw new LevelFormatException(fileName, 0, "missing the map (a line 'map:', the rows, then 'end')");

        // Checked before any soldier is read, so the pairwise search for shared cells in
        // ReadSoldiers stays small. Index 64 is the 65th line, the first one too many.
        if (soldierLines.Count > MaxSoldiers)
            throw new LevelFormatException(fileName, soldierLines[MaxSoldiers].line, $"{soldierLines.Count} soldiers; a level holds at most {MaxSoldiers}");
        // Keep this order. ReadMap sets the rows that ParseCell measures against, ReadWaypoints
        // the groups that ReadSoldiers looks up, and CheckMarkers compares the map with the
        // finished soldier list and the mission kind from the header.
        ReadHeader(level, header, fileName);
        ReadMap(level, rows, rowLines, mapLine, fileName);
        ReadWaypoints(level, waypointLines, fileName);
        ReadSoldiers(level, soldierLines, fileName);
        ReadRadio(level, radioLines, fileName);
        CheckMarkers(level, fileName);
        // The counter is the level's win condition: a total that the soldiers cannot reach
        // never wins, and one below it wins before the fight is over.
        if (level.Enemies != level.HostileCount)
            throw new LevelFormatException(fileName, header["enemies"].line, $"'enemies: {level.Enemies}' but the level has {level.HostileCount} enemy soldiers");
        return level;
    }

    /// <summary>
    /// Reads required keys by direct index, as Parse has checked that they exist. An optional key
    /// that is absent leaves the LevelFile's own default in place, such as a cell size of 2 m.
    /// </summary>
    private static void ReadHeader(LevelFile level, Dictionary<string, (string value, int line)> h, string file)
    {
        level.Name = NonEmpty(h, "name", file);
        level.Briefing = NonEmpty(h, "briefing", file);
        level.Mode = Int(h, "mode", file, 1, 3);
        var (mission, missionLine) = h["mission"];
        level.MissionKind = MissionKinds.NumberOf(mission);
        // Has to come before the title is read, because the title's fallback uses the kind as an
        // index into MissionKinds.All, and so does LevelFile.MissionName later.
        if (level.MissionKind < 0) throw new LevelFormatException(file, missionLine, $"unknown mission '{mission}' (known: {string.Join(", ", MissionKinds.All.Select(k => k.Name))})");
        // At least one enemy is required. Together with the comparison at the end of Parse, this
        // refuses a level without hostile soldiers.
        level.Enemies = Int(h, "enemies", file, 1, MaxSoldiers);
        // A title that is given but empty counts as absent and takes the mission kind's default,
        // unlike an empty name or briefing, which is an error.
        level.Title = h.TryGetValue("title", out var t) && t.value.Length > 0 ? t.value : MissionKinds.All[level.MissionKind].DefaultTitle;
        if (h.TryGetValue("fog", out var fog))
        {
            level.Fog = fog.value switch
            {
                "on" => true,
                "off" => false,
                _ => throw new LevelFormatException(file, fog.line, $"fog must be 'on' or 'off', not '{fog.value}'"),
            };
        }
        if (h.ContainsKey("fog colour")) level.FogColor = Colour(h, "fog colour", file);
        // Read whether or not fog is on, since LevelEnvironment passes the density to the graphics
        // settings in both cases. Zero is allowed, and LevelDifficulty.FogReach answers it with an
        // infinite range.
        if (h.ContainsKey("fog density")) level.FogDensity = Float(h, "fog density", file, 0f, 1f);
        if (h.ContainsKey("sky")) level.Sky = Colour(h, "sky", file);
        if (h.ContainsKey("ground")) level.Ground = Colour(h, "ground", file);
        if (h.TryGetValue("music", out var music))
        {
            if (Array.IndexOf(Moods, music.value) < 0) throw new LevelFormatException(file, music.line, $"music must be one of {string.Join(", ", Moods)}, not '{music.value}'");
            level.Music = music.value;
        }
        // With the largest side of 120 cells, the upper limit of 4 m gives a map of at most 480 m
        // a side.
        if (h.ContainsKey("cell")) level.CellSize = Float(h, "cell", file, 1f, 4f);
        if (h.ContainsKey("spawn yaw")) level.SpawnYaw = Float(h, "spawn yaw", file, -360f, 360f);
        if (h.ContainsKey("spawn tower")) level.SpawnTower = Float(h, "spawn tower", file, 0f, 30f);
    }

    /// <summary>
    /// Checks the rows before storing them, so the LevelFile only receives a rectangular map of
    /// known cells. LevelFile.Width relies on this, as it looks at the first row alone. Parse has
    /// refused empty rows, so the width is at least 1.
    /// </summary>
    private static void ReadMap(LevelFile level, List<string> rows, List<int> rowLines, int mapLine, string file)
    {
        if (rows.Count == 0) throw new LevelFormatException(file, mapLine, "the map has no rows");
        if (rows.Count > MaxMapSide) throw new LevelFormatException(file, mapLine, $"the map has {rows.Count} rows; at most {MaxMapSide}");
        var width = rows[0].Length;
        if (width > MaxMapSide) throw new LevelFormatException(file, rowLines[0], $"the map is {width} cells wide; at most {MaxMapSide}");
        for (var r = 0; r < rows.Count; r++)
        {
            // The row number in this message counts from 0, like the rows in 'col,row' cells,
            // while the column in the next message counts from 1.
            if (rows[r].Length != width)
                throw new LevelFormatException(file, rowLines[r], $"map row {r} is {rows[r].Length} cells wide, the first row {width}; every row must be as wide");
            for (var c = 0; c < width; c++)
                if (!LevelCells.TryKind(rows[r][c], out _))
                    throw new LevelFormatException(file, rowLines[r], $"unknown map cell '{rows[r][c]}' in column {c + 1} (known: {LevelCells.All})");
        }
        // The rows must be stored before the spawn is counted, because FindAll searches
        // level.Rows.
        level.Rows = rows.ToArray();
        level.RowLines = rowLines.ToArray();
        var spawns = level.FindAll('P');
        // LevelFile.Spawn takes the first 'P' and gives (-1, -1) when there is none, so exactly
        // one keeps it valid and unambiguous.
        if (spawns.Count != 1) throw new LevelFormatException(file, mapLine, $"the map needs exactly one spawn point 'P', it has {spawns.Count}");
    }

    /// <summary>Most lines a radio block holds: the voice chain plays at most seven.</summary>
    public const int MaxRadioLines = 7;

    /// <summary>
    /// Splits at the first colon, so the words may contain colons. A line without a speaker leaves
    /// both parts empty and ends in the same error as an unknown speaker. Speakers are matched
    /// exactly, capitals included.
    /// </summary>
    private static void ReadRadio(LevelFile level, List<(string text, int line)> lines, string file)
    {
        if (lines.Count > MaxRadioLines)
            throw new LevelFormatException(file, lines[MaxRadioLines].line, $"{lines.Count} radio lines; the radio says at most {MaxRadioLines}");
        foreach (var (text, line) in lines)
        {
            var colon = text.IndexOf(':');
            var speaker = colon > 0 ? text[..colon].Trim() : "";
            var words = colon > 0 ? text[(colon + 1)..].Trim() : "";
            if (words.Length == 0 || Array.IndexOf(RadioVoices.Speakers, speaker) < 0)
                throw new LevelFormatException(file, line, $"a radio line is 'SPEAKER: words' with a speaker of {string.Join(", ", RadioVoices.Speakers)}, found '{text}'");
            level.Radio.Add(new RadioLine(speaker, words, line));
        }
    }

    /// <summary>
    /// Checks the list and the map against each other in both directions: first that each listed
    /// cell shows its group's digit, then that each digit on the map is listed. The map alone could
    /// not give the patrol order, and the list alone could drift from what the map shows.
    /// </summary>
    private static void ReadWaypoints(LevelFile level, List<(string text, int line)> lines, string file)
    {
        foreach (var (text, line) in lines)
        {
            var colon = text.IndexOf(':');
            // NumberStyles.None takes digits only, so a sign or an inner blank is refused.
            if (colon <= 0 || !int.TryParse(text[..colon].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1 || number > 9)
                throw new LevelFormatException(file, line, $"expected 'N: col,row col,row ...' with a group number 1 to 9, found '{text}'");
            if (level.Waypoints.ContainsKey(number)) throw new LevelFormatException(file, line, $"waypoint group {number} given twice");
            var path = new WaypointPath { Number = number, Line = line };
            // Adding the number to '0' gives the map character: group 3 is looked for as '3'.
            var digit = (char)('0' + number);
            // Tokens are separated by blanks, so a cell is written '4,7'; '4, 7' falls into two
            // tokens and the first is refused.
            foreach (var token in text[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var cell = ParseCell(token, file, line, level);
                if (level.At(cell.Col, cell.Row) != digit)
                    throw new LevelFormatException(file, line, $"waypoint {cell} of group {number} is '{level.At(cell.Col, cell.Row)}' on the map, not '{digit}'");
                path.Cells.Add(cell);
            }
            if (path.Cells.Count == 0) throw new LevelFormatException(file, line, $"waypoint group {number} has no waypoints");
            level.Waypoints[number] = path;
        }
        // The way back from map to list. A '3' on the map is reported at its map row when there is
        // no group 3, and at the group's own line when group 3 exists but leaves that cell out.
        for (var d = 1; d <= 9; d++)
        {
            var digit = (char)('0' + d);
            foreach (var cell in level.FindAll(digit))
            {
                if (!level.Waypoints.TryGetValue(d, out var path))
                    throw new LevelFormatException(file, level.RowLines[cell.Row], $"waypoint '{digit}' at {cell} belongs to no group (add '{d}: ...' under 'waypoints:')");
                if (!path.Cells.Contains(cell))
                    throw new LevelFormatException(file, path.Line, $"the map's waypoint '{digit}' at {cell} is missing from group {d}");
            }
        }
    }

    /// <summary>
    /// Reads lines such as '2 at 5,8 patrol 3 first 2 once': the faction, then words in any order,
    /// some with a value after them. Rules that join several words therefore wait until the whole
    /// line is read.
    /// </summary>
    private static void ReadSoldiers(LevelFile level, List<(string text, int line)> lines, string file)
    {
        foreach (var (text, line) in lines)
        {
            var tokens = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var s = new SoldierSpec { Line = line };
            // Parse passes on trimmed lines that are not empty, so there is a first token to read.
            if (!int.TryParse(tokens[0], NumberStyles.None, CultureInfo.InvariantCulture, out s.Faction) || s.Faction < 1 || s.Faction > 3)
                throw new LevelFormatException(file, line, $"a soldier line starts with its faction 1, 2 or 3, found '{tokens[0]}'");
            var placed = false;
            // Counts 'post' and 'patrol' together, so a soldier with neither (0) or with both (2)
            // is refused below.
            var orders = 0;
            for (var i = 1; i < tokens.Length; i++)
            {
                var word = tokens[i];
                switch (word)
                {
                    case "at":
                        // Next moves i on to the value, so the loop does not meet '5,8' again as a
                        // word.
                        s.At = ParseCell(Next(tokens, ref i, word, file, line), file, line, level);
                        placed = true;
                        break;
                    case "post":
                        orders++;
                        break;
                    case "patrol":
                        orders++;
                        s.PatrolGroup = (int)Number(Next(tokens, ref i, word, file, line), word, file, line, 1, 9);
                        break;
                    // 99 is only a coarse limit; the real one is the length of the patrol group,
                    // checked once the line is complete.
                    case "first": s.FirstWaypoint = (int)Number(Next(tokens, ref i, word, file, line), word, file, line, 1, 99); break;
                    case "watch": s.StandWatch = true; break;
                    case "once": s.PatrolOnce = true; break;
                    case "hunt": s.HuntPlayer = true; break;
                    case "follow": s.FollowOnUse = true; break;
                    case "yaw": s.Yaw = Number(Next(tokens, ref i, word, file, line), word, file, line, -360f, 360f); break;
                    case "attack": s.AttackRange = Number(Next(tokens, ref i, word, file, line), word, file, line, 1f, 2048f); break;
                    case "shoot": s.ShootRange = Number(Next(tokens, ref i, word, file, line), word, file, line, 1f, 500f); break;
                    case "listen": s.ListenRange = Number(Next(tokens, ref i, word, file, line), word, file, line, 0f, 500f); break;
                    case "run": s.RunSpeed = Number(Next(tokens, ref i, word, file, line), word, file, line, 0.5f, 12f); break;
                    case "walk": s.WalkSpeed = Number(Next(tokens, ref i, word, file, line), word, file, line, 0.3f, 6f); break;
                    default:
                        throw new LevelFormatException(file, line, $"unknown soldier word '{word}' (known: at, post, patrol, first, watch, once, hunt, follow, yaw, attack, shoot, listen, run, walk)");
                }
            }
            if (!placed) throw new LevelFormatException(file, line, "the soldier needs a place: 'at col,row'");
            if (orders != 1) throw new LevelFormatException(file, line, "the soldier needs exactly one of 'post' or 'patrol N'");
            // The walkable test comes before the marker test only for a better message: a soldier
            // in a wall is told so, rather than that its cell should be 'E'.
            var here = level.At(s.At.Col, s.At.Row);
            if (!LevelCells.IsWalkable(here))
                throw new LevelFormatException(file, line, $"the soldier at {s.At} stands on {Describe(here)}, not on open ground");
            // The marker follows IsHostile and not the faction alone: a faction 1 soldier with
            // 'hunt' counts as an enemy and needs an 'E'.
            var marker = s.IsHostile ? 'E' : 'F';
            if (here != marker)
                throw new LevelFormatException(file, line, $"the soldier at {s.At} is {(s.IsHostile ? "an enemy" : "a friend")}, so its map cell should be '{marker}', not '{here}'");
            // PatrolGroup is above 0 only when 'patrol' was given, as its value starts at 1.
            if (s.PatrolGroup > 0)
            {
                if (!level.Waypoints.TryGetValue(s.PatrolGroup, out var path))
                    throw new LevelFormatException(file, line, $"the soldier patrols group {s.PatrolGroup}, which does not exist");
                // Waypoints count from 1 here, so a group of three cells takes 'first 3' but not
                // 'first 4'.
                if (s.FirstWaypoint > path.Cells.Count)
                    throw new LevelFormatException(file, line, $"first waypoint {s.FirstWaypoint} is past the end of group {s.PatrolGroup} ({path.Cells.Count} waypoints)");
            }
            else if (s.FirstWaypoint != 1 || s.PatrolOnce)
                throw new LevelFormatException(file, line, "'first' and 'once' need 'patrol N'");
            if (s.FollowOnUse && s.IsHostile) throw new LevelFormatException(file, line, "only a faction 1 soldier that does not hunt can follow the player");
            // Looks only at soldiers already accepted, so the later of two on the same cell is
            // reported, with the line of the earlier one.
            foreach (var other in level.Soldiers)
                if (other.At == s.At) throw new LevelFormatException(file, line, $"two soldiers at {s.At} (the other on line {other.Line})");
            level.Soldiers.Add(s);
        }
    }

    /// <summary>
    /// Completes the match between map and soldier list: ReadSoldiers made sure that a soldier
    /// stands on its marker, and this finds markers without a soldier. It then checks that the map
    /// holds the objects its mission kind calls for.
    /// </summary>
    private static void CheckMarkers(LevelFile level, string file)
    {
        foreach (var marker in "EF")
            foreach (var cell in level.FindAll(marker))
            {
                var found = false;
                foreach (var s in level.Soldiers) found |= s.At == cell;
                if (!found) throw new LevelFormatException(file, level.RowLines[cell.Row], $"the map's soldier '{marker}' at {cell} has no line under 'soldiers:'");
            }
        // Kinds count from 0, so kind 1 is Mission2. That kind needs one car and one destination,
        // kind 4 needs one bomb spot, and kinds 0 and 3 may have one objective. A car is optional
        // for the other kinds.
        var kind = level.MissionKind;
        var cars = level.FindAll('C').Count;
        if (kind == 1 ? cars != 1 : cars > 1)
            throw new LevelFormatException(file, 0, $"{level.MissionName} needs {(kind == 1 ? "exactly one" : "at most one")} car 'C', the map has {cars}");
        Objects(level, file, 'D', kind == 1 ? 1 : 0, "the car's destination");
        Objects(level, file, 'K', kind == 4 ? 1 : 0, "the bomb spot");
        var objectives = level.FindAll('O').Count;
        if (objectives > 1 || (objectives == 1 && kind is not (0 or 3)))
            throw new LevelFormatException(file, 0, $"{level.MissionName} takes {(kind is 0 or 3 ? "at most one" : "no")} objective 'O', the map has {objectives}");
    }

    /// <summary>
    /// Made for a wanted count of 0 or 1: the message has words for these two only.
    /// </summary>
    private static void Objects(LevelFile level, string file, char marker, int wanted, string what)
    {
        var n = level.FindAll(marker).Count;
        if (n != wanted)
            throw new LevelFormatException(file, 0, $"{level.MissionName} needs {(wanted == 0 ? "no" : "exactly one")} '{marker}' ({what}), the map has {n}");
    }

    /// <summary>
    /// A kind without a phrase here is quoted by its map character, so a newly added blocking cell
    /// still gives a readable message.
    /// </summary>
    private static string Describe(char c) => LevelCells.Kind(c) switch
    {
        CellKind.Wall => "a wall ('#')",
        CellKind.Building => "a building ('B')",
        CellKind.Crate => "a crate ('c')",
        CellKind.Fence => "a fence ('f')",
        CellKind.Tree => "a tree ('t')",
        CellKind.FailVolume => "a fail volume ('X')",
        _ => c == ' ' ? "nothing (outside the map)" : $"'{c}'",
    };

    /// <summary>
    /// Reads 'col,row', both from 0 with row 0 at the top. The level's rows must be set already, as
    /// the limits come from them: on a 40 x 30 map the last cell is '39,29'.
    /// </summary>
    private static Cell ParseCell(string token, string file, int line, LevelFile level)
    {
        var comma = token.IndexOf(',');
        // Digits only are accepted, so a minus sign fails here and the test below needs upper
        // limits alone. A third part, as in '1,2,3', fails too, because '2,3' is not a number.
        if (comma <= 0
            || !int.TryParse(token[..comma], NumberStyles.None, CultureInfo.InvariantCulture, out var col)
            || !int.TryParse(token[(comma + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var row))
            throw new LevelFormatException(file, line, $"expected a cell 'col,row', found '{token}'");
        if (col >= level.Width || row >= level.Height)
            throw new LevelFormatException(file, line, $"cell {col},{row} is outside the {level.Width} x {level.Height} map");
        return new Cell(col, row);
    }

    /// <summary>
    /// Takes the following token whatever it is and leaves i on it. In 'yaw watch' the value is
    /// 'watch', which Number then refuses.
    /// </summary>
    private static string Next(string[] tokens, ref int i, string word, string file, int line)
    {
        if (i + 1 >= tokens.Length) throw new LevelFormatException(file, line, $"'{word}' needs a value after it");
        return tokens[++i];
    }

    private static float Number(string token, string word, string file, int line, float min, float max)
    {
        // The finite test is needed for NaN, which parses as a float and passes both range
        // comparisons, since any comparison with NaN is false. The invariant culture keeps '0.5'
        // the same number on machines that write a decimal comma.
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < min || v > max)
            throw new LevelFormatException(file, line, $"'{word}' takes a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{token}'");
        return v;
    }

    /// <summary>
    /// The key must be in the dictionary, which holds for the required keys. A backslash followed
    /// by 'n' in the file becomes a real line break, as a header value has only one line to be
    /// written on.
    /// </summary>
    private static string NonEmpty(Dictionary<string, (string value, int line)> h, string key, string file)
    {
        var (value, line) = h[key];
        if (value.Length == 0) throw new LevelFormatException(file, line, $"'{key}' is empty");
        return value.Replace("\\n", "\n");
    }

    private static int Int(Dictionary<string, (string value, int line)> h, string key, string file, int min, int max)
    {
        var (value, line) = h[key];
        // A number too large for an int fails to parse and gets the same message as one out of
        // range.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new LevelFormatException(file, line, $"'{key}' takes a whole number from {min} to {max}, not '{value}'");
        return v;
    }

    private static float Float(Dictionary<string, (string value, int line)> h, string key, string file, float min, float max) =>
        Number(h[key].value, key, file, h[key].line, min, max);

    /// <summary>
    /// '#7aa8d6' has seven characters and parses to the number 0x7aa8d6, which FromHex turns into
    /// the colour. The length test refuses short forms such as '#7a8' and keeps the number within
    /// 24 bits.
    /// </summary>
    private static Rgba Colour(Dictionary<string, (string value, int line)> h, string key, string file)
    {
        var (value, line) = h[key];
        if (value.Length != 7 || value[0] != '#' || !uint.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            throw new LevelFormatException(file, line, $"'{key}' takes a colour '#rrggbb', not '{value}'");
        return Rgba.FromHex(rgb);
    }
}
