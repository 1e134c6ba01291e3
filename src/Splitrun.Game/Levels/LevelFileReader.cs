/*
 * Turns level JSON into a LevelDefinition in two stages: first the single fields, then the rules
 * that need several parts together. Read takes the bytes through ReadBytes to Parse, which opens
 * the JSON document and hands its root to ReadLevel. The private readers and checks throw
 * FormatError at the first fault; ReadItem puts the item in front of the message and Parse the
 * file name, turning it into the public exception. The order in ReadLevel matters, because the
 * road width and path length found early are the limits for the crowd and items read later. No
 * state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using BraskTemplate;
using Splitrun.Engine.Storage;
using Splitrun.Engine.Text;

namespace Splitrun.Game.Levels;

/// <summary>
/// Reads and checks a level file. Any fault gives one <see cref="LevelConfigurationException"/> whose
/// message names the file, the item (index and kind) and the field.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Comments and trailing commas are accepted in level text. Comments have to be skipped, since
    /// a JsonDocument cannot hold them.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// The place of a name in this list, and in the lists below, is its bit in CheckFields. A list
    /// can therefore hold at most 32 names. The order is also the one shown in the "known here"
    /// part of the message.
    /// </summary>
    private static readonly string[] TopFields = { "name", "theme", "width", "path", "crowd", "items" };
    private static readonly string[] CrowdFields = { "startMinis", "speed", "offsetX", "spawnPoints" };
    private static readonly string[] PointFields = { "x", "y", "z" };

    /// <summary>
    /// The byte array converts to ReadOnlyMemory, so this takes the UTF-8 overload of Parse and
    /// makes no string of the whole file.
    /// </summary>
    public static LevelDefinition Read(string filePath)
    {
        return Parse(ReadBytes(filePath), filePath);
    }

    /// <summary>
    /// The bytes of a file of the levels folder. Only a regular file of at most
    /// <see cref="LevelFormat.MaxFileBytes"/> is read: a FIFO would wait for ever, a device never end, and a
    /// huge file would fill the memory before the checker could say it is too big.
    /// </summary>
    /// <exception cref="LevelConfigurationException">The file is something else, too big, or cannot be read.</exception>
    internal static byte[] ReadBytes(string file)
    {
        // This must come before the stream is opened, because opening a FIFO can already block. A
        // non-null kind means the file is refused, and the kind goes into the message.
        if (FileKind.NotRegular(file) is { } kind) throw new LevelConfigurationException($"{file}: not a regular file ({kind})");
        try
        {
            // The sharing flags let another program write, replace or delete the file while it is
            // open here, which is why its length is not taken as final below.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // Read one byte past the limit, whatever the file's length says: a file may grow while it is read.
            var bytes = new byte[(int)Math.Min(stream.Length, LevelFormat.MaxFileBytes) + 1];
            int length = 0, n;
            // Read may return fewer bytes than asked for, so the loop goes on until it returns 0
            // at the end of the file or the buffer is full.
            while (length < bytes.Length && (n = stream.Read(bytes, length, bytes.Length - length)) > 0)
            {
                length += n;
                // A full buffer means the file holds more than its reported length. With 100 bytes
                // reported the buffer is 101; if all 101 fill, it doubles to 202. Growth is capped
                // at one byte over the limit, and once that byte is read the buffer stays as it is
                // and the loop ends.
                if (length == bytes.Length && length <= LevelFormat.MaxFileBytes) Array.Resize(ref bytes, Math.Min(bytes.Length * 2, LevelFormat.MaxFileBytes + 1));
            }

            // The buffer never exceeds the limit by more than one byte, so that single extra byte
            // is the proof that the file is too big, however long it really is.
            if (length > LevelFormat.MaxFileBytes)
                throw new LevelConfigurationException($"{file}: larger than {LevelFormat.MaxFileBytes / 1024 / 1024} MB ({LevelFormat.MaxFileBytes:N0} bytes), the most a level file may hold");
            // Only the bytes read are handed on. The unused end of the buffer holds zero bytes,
            // which the JSON parser would refuse as content after the root object.
            return bytes[..length];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file ends up here too, since FileNotFoundException is an IOException.
            throw new LevelConfigurationException($"{file}: cannot be read ({e.Message})", e);
        }
    }

    /// <summary>Parses level text; <paramref name="file"/> names it in messages.</summary>
    public static LevelDefinition Parse(string text, string file) => Parse(Encoding.UTF8.GetBytes(text), file);

    /// <summary>Parses the bytes of a level file; <paramref name="file"/> names it in messages.</summary>
    public static LevelDefinition Parse(ReadOnlyMemory<byte> utf8, string file)
    {
        try
        {
            // The document is disposed on return and its elements are unusable afterwards. The
            // LevelDefinition must therefore hold only copied strings, numbers and lists, never a
            // JsonElement.
            using var doc = ParseJson(utf8, file);
            return ReadLevel(doc.RootElement, file);
        }
        catch (FormatError e)
        {
            // FormatError is private to this class and must not leave it. Its whole message is
            // carried over, so it is not kept as an inner exception.
            throw new LevelConfigurationException($"{file}: {e.Message}");
        }
    }

    /// <summary>
    /// Syntax faults are caught here and not in Parse, so that the JsonException stays attached as
    /// the inner exception. The exception thrown is not a FormatError, so Parse does not add the
    /// file name a second time.
    /// </summary>
    private static JsonDocument ParseJson(ReadOnlyMemory<byte> utf8, string file)
    {
        try
        {
            return JsonText.Parse(utf8, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new LevelConfigurationException($"{file}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The steps depend on each other: the width is checked before the crowd and items that must
    /// fit on it, and the path length before the items that must lie within it. The whole-level
    /// checks come last and rely on ReadItems having found exactly one finish.
    /// </summary>
    private static LevelDefinition ReadLevel(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatError("the file must hold one JSON object");
        // Checking names first means a misspelt optional field, such as "widht", is reported.
        // Otherwise the level would silently get the default width.
        CheckFields(root, TopFields, "");

        var name = ReadName(root);
        var theme = ReadTheme(root);
        float width = OptionalFloat(root, "width", "", LevelFormat.DefaultRoadWidth);
        InRange(width, LevelFormat.MinRoadWidth, LevelFormat.MaxRoadWidth, "field 'width'");

        var points = ReadPath(Required(root, "path", ""));
        var path = new LevelPath(points);
        float length = path.Length;
        // Besides judging the level, the upper limit bounds the work of CheckHeading and
        // CheckSideways, which sample the path at steps of one unit.
        if (length < LevelFormat.MinPathLength || length > LevelFormat.MaxPathLength)
            throw new FormatError($"field 'path': the path is {Num(length, LevelFormat.MinPathLength, LevelFormat.MaxPathLength)} units long; it must be {Num(LevelFormat.MinPathLength)} to {Num(LevelFormat.MaxPathLength)}");

        CheckHeading(path, length);
        var crowd = ReadCrowd(Required(root, "crowd", ""), width);
        var items = ReadItems(Required(root, "items", ""), width, length);
        CheckPlacement(items, path, crowd);
        CheckStart(items, crowd);
        CheckRunOut(items, length);
        CheckSideways(path, length, crowd);

        return new LevelDefinition
        {
            File = file,
            Name = name,
            Theme = theme,
            Path = points,
            PathLength = length,
            RoadWidth = width,
            Crowd = crowd,
            Items = items,
        };
    }

    /// <summary>What only the whole level shows: items past the finish, hazards off straight flat ground, a fan's run to the finish.</summary>
    private static void CheckPlacement(List<LevelItem> items, LevelPath path, CrowdSetup crowd)
    {
        // The result cannot be null, because ReadItems refuses a list without a finish.
        var finish = items.Find(i => i.Kind == LevelItemKind.Finish)!;
        foreach (var item in items)
        {
            var where = $"item {item.Index} ({LevelFormat.KindName(item.Kind)}): ";
            if (item.Kind != LevelItemKind.Finish && item.End > finish.At)
            {
                // Blames the field that has to change. With the finish at 100, lava at 105 is
                // wrong in "at", while lava at 90 with length 20 starts in time but reaches 110,
                // so "length" is named. A line of minis that starts in time is too long by its
                // "count". Items without a length or count end where they start, so for them it
                // can only be "at".
                var field = item.At > finish.At ? "at" : item.Kind == LevelItemKind.Mini ? "count" : "length";
                throw new FormatError($"{where}field '{field}': the item reaches {Num(item.End, finish.At)}, past the finish at {Num(finish.At, item.End)}; the level ends at the finish");
            }

            if (ItemKinds.Of(item.Kind).IsStretch)
            {
                // A lava or water stretch is one flat, straight surface, so the path under it may
                // leave the straight line only by the small amount allowed.
                float stray = path.Stray(item.At, item.End);
                if (stray > LevelFormat.MaxStray)
                    throw new FormatError($"{where}field 'at': the stretch from {Num(item.At)} to {Num(item.End)} lies on a bend (the path strays {Num(stray, LevelFormat.MaxStray)} from a straight line; at most {Num(LevelFormat.MaxStray)})");
            }

            // A fan beyond the finish was refused above, so this leaves out only a fan placed
            // exactly at the finish.
            if (item.Kind == LevelItemKind.Fan && finish.At > item.At)
            {
                // The landing point depends on the crowd's speed, so raising the speed of a valid
                // level can make its finish come too soon after a fan.
                float landing = item.At + FanFlight.Reach(crowd.Speed);
                if (finish.At < landing + LevelFormat.FanFinishMargin)
                    throw new FormatError($"{where}field 'at': the finish at {Num(finish.At)} comes before the flying crowd lands (at about {Num(landing)} at speed {Num(crowd.Speed)}); it must lie at least {Num(LevelFormat.FanFinishMargin)} beyond");
                var start = path.At(item.At);
                // The heading at the fan is passed in, so the bend is measured from the direction
                // in which the crowd takes off. That is the line it keeps after the flight.
                float stray = path.Stray(item.At, finish.At, start.Forward);
                if (stray > LevelFormat.MaxStray)
                    throw new FormatError($"{where}field 'at': the path bends between the fan at {Num(item.At)} and the finish at {Num(finish.At)} (it strays {Num(stray, LevelFormat.MaxStray)} from a straight line; at most {Num(LevelFormat.MaxStray)}); after a flight the crowd runs straight on");
            }
        }
    }

    /// <summary>Items the crowd would set off while it stands at the start: its single giant grows with the crowd.</summary>
    private static void CheckStart(List<LevelItem> items, CrowdSetup crowd)
    {
        float reach = LevelFormat.GiantReach(crowd.StartMinis);
        foreach (var item in items)
        {
            if (!LevelFormat.StandingGiantReactsTo(item.Kind)) continue;
            // The near edge of the item counts, not its centre. Touching the giant's reach exactly
            // is already a fault, as only an edge beyond it passes.
            float back = item.At - LevelItems.BackReach(item);
            if (back > reach) continue;
            // The suggested place moves the item by the overlap plus 0.01. With a reach of 5 and
            // an item at 7 whose near edge is at 4, it is 7 + 5 - 4 + 0.01 = 8.01. Without the
            // 0.01 the edge would land exactly on the reach and be refused again.
            throw new FormatError($"item {item.Index} ({LevelFormat.KindName(item.Kind)}): field 'at': the item reaches back to {Num(back, reach)}, "
                + $"where the standing giant of a crowd of {crowd.StartMinis} minis touches it before the start (the giant reaches {Num(reach, back)}); "
                + $"put it at {Num(item.At + reach - back + 0.01f)} or beyond, or start with fewer minis");
        }
    }

    /// <summary>The crowd runs on along the path while the win plays; after a fan it runs on a deck and stops at the finish.</summary>
    private static void CheckRunOut(List<LevelItem> items, float length)
    {
        var finish = items.Find(i => i.Kind == LevelItemKind.Finish)!;
        // A fan before the finish makes the run-out needless. A fan exactly at the finish does not
        // count, which matches the condition in CheckPlacement.
        if (items.Exists(i => i.Kind == LevelItemKind.Fan && i.At < finish.At)) return;
        float runOut = length - finish.At;
        if (runOut >= LevelFormat.MinRunOut) return;
        throw new FormatError($"item {finish.Index} (finish): field 'at': the path runs on {Num(runOut, LevelFormat.MinRunOut)} past the finish; "
            + $"it must run on at least {Num(LevelFormat.MinRunOut)}, for the crowd's run while the win plays: end the path at {Num(finish.At + LevelFormat.MinRunOut)} or later");
    }

    /// <summary>The camera keeps to x = 0 and follows the crowd's z only.</summary>
    private static void CheckSideways(LevelPath path, float length, CrowdSetup crowd)
    {
        float worst = 0, worstAt = 0;
        // Samples at every whole unit and then at the very end: a path of 10.5 gives 0, 1, up to
        // 10, and 10.5. The exit test stands after the check so that the end point is looked at
        // too.
        for (float d = 0; ; d += 1)
        {
            float at = MathF.Min(d, length);
            var sample = path.At(at);
            // The same sum as in LevelCrowd.Apply: the path point plus the offset along the path's
            // right direction. With the path at x = 3, Right.X = 1 and an offset of 2, the crowd
            // is at 5. On a slanting path Right.X is smaller and the offset counts for less.
            float x = MathF.Abs(sample.Position.X + sample.Right.X * crowd.OffsetX);
            // The search goes on to the end instead of stopping at the first fault, so the message
            // names the furthest point. On a tie the earlier one is kept.
            if (x > worst) (worst, worstAt) = (x, at);
            if (at >= length) break;
        }

        if (worst > LevelFormat.MaxSideways)
            throw new FormatError($"field 'path': the crowd runs {Num(worst, LevelFormat.MaxSideways)} from x = 0 at {Num(worstAt)} along the path, out of the camera's view "
                + $"(the camera keeps to x = 0: keep the path with the crowd's offset within {Num(LevelFormat.MaxSideways)} of it)");
    }

    /// <summary>The camera follows the crowd forwards along +z: a path that turns back or runs along -z leaves it behind.</summary>
    private static void CheckHeading(LevelPath path, float length)
    {
        for (float d = 0; ; d += 1)
        {
            float at = MathF.Min(d, length);
            var forward = path.At(at).Forward;
            // The z part of the unit heading is the cosine of its angle to +z: 1 is straight
            // ahead, 0.5 is 60° away, 0 is square across and a negative value turns back.
            if (forward.Z < LevelFormat.MinHeading)
            {
                // Rounding can push the value just outside -1 to 1, where Acos gives NaN; the
                // clamp keeps the message readable.
                float degrees = MathF.Acos(Math.Clamp(forward.Z, -1, 1)) * 180 / MathF.PI;
                throw new FormatError($"field 'path': at {Num(at)} along the path it heads {Num(MathF.Round(degrees))}° away from +z "
                    + $"({(forward.Z < 0 ? "back towards the start" : "across the road")}; at most {Num(LevelFormat.MaxHeadingDegrees)}°): "
                    + "the camera follows the crowd forwards along +z, so the path must keep heading on along it");
            }

            if (at >= length) break;
        }
    }

    /// <summary>The name the start screen shows on one line in its box, under "LEVEL N".</summary>
    private static string ReadName(JsonElement root)
    {
        var name = RequiredString(root, "name", "");
        foreach (var c in name)
        {
            // Line breaks and tabs are control characters as well, so this is what keeps the name
            // on one line.
            if (char.IsControl(c)) throw new FormatError($"field 'name' holds a control character ({Quote(name)}): the start screen shows the name on one line");
        }

        // The limit is on the estimated drawn width, not on the number of letters; the letter
        // count in the message is only a guide.
        float width = LevelFormat.NameWidth(name);
        if (width > LevelFormat.MaxNameWidth)
            throw new FormatError($"field 'name': {Quote(name)} is too long for the start screen (about {Num(MathF.Round(width))} wide at its size; the box holds {Num(LevelFormat.MaxNameWidth)}, about {LevelFormat.NameLengthGuide} letters)");
        return name;
    }

    private static LevelTheme ReadTheme(JsonElement root)
    {
        // Only an absent field gives the default theme. A null, a number or an unknown name is a
        // fault, so a typing mistake does not pass as the default look.
        if (!root.TryGetProperty("theme", out var v)) return LevelTheme.Default;
        var known = string.Join(", ", LevelTheme.All.Select(t => t.Name));
        if (v.ValueKind != JsonValueKind.String) throw new FormatError($"field 'theme' must be the name of a theme ({known})");
        var name = v.GetString()!;
        return LevelTheme.Find(name) ?? throw new FormatError($"field 'theme': unknown theme {Quote(name)} (known: {known})");
    }

    private static List<Vector3> ReadPath(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatError("field 'path' must be a list of points");
        int count = e.GetArrayLength();
        // The count is tested before any point is read, so an overlong list is refused without
        // building it.
        if (count > LevelFormat.MaxPathPoints) throw new FormatError($"field 'path': {count} points; at most {LevelFormat.MaxPathPoints}");
        var points = new List<Vector3>();
        int i = 0;
        foreach (var p in e.EnumerateArray())
        {
            var label = $"path[{i}]";
            var point = ReadPoint(p, label);
            // Hazards put caught stickmen down at height 0, and a lava or water stretch is one flat surface.
            if (MathF.Abs(point.Y) > LevelFormat.MaxRoadHeight)
                throw new FormatError($"field '{label}.y' is {Num(point.Y, 0)}: the road lies at y = 0 (hazards put caught stickmen down at height 0)");
            // Only neighbours in the list are compared, so the path may pass close to an earlier
            // part of itself as far as this check goes.
            if (points.Count > 0 && Vector3.Distance(points[^1], point) < LevelFormat.MinPointSpacing)
                throw new FormatError($"field '{label}': the point is closer than {Num(LevelFormat.MinPointSpacing)} to the one before it");
            points.Add(point);
            i++;
        }

        if (points.Count < 2) throw new FormatError("field 'path' needs at least two points");
        return points;
    }

    private static Vector3 ReadPoint(JsonElement p, string label)
    {
        if (p.ValueKind != JsonValueKind.Object) throw new FormatError($"field '{label}' must be a point {{\"x\", \"y\", \"z\"}}");
        CheckFields(p, PointFields, label + ".");
        return new Vector3(
            RequiredFloat(p, "x", label + "."),
            RequiredFloat(p, "y", label + "."),
            RequiredFloat(p, "z", label + "."));
    }

    private static CrowdSetup ReadCrowd(JsonElement e, float width)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatError("field 'crowd' must be an object");
        CheckFields(e, CrowdFields, "crowd.");
        int startMinis = RequiredInt(e, "startMinis", "crowd.");
        InRange(startMinis, 1, LevelFormat.MaxStartMinis, "field 'crowd.startMinis'");
        float speed = RequiredFloat(e, "speed", "crowd.");
        // Not done with InRange, because 0 itself must be refused while InRange accepts both of
        // its ends.
        if (speed <= 0 || speed > LevelFormat.MaxSpeed)
            throw new FormatError($"field 'crowd.speed' must be above 0 and at most {Num(LevelFormat.MaxSpeed)} (is {Num(speed, 0, LevelFormat.MaxSpeed)})");
        float offsetX = OptionalFloat(e, "offsetX", "crowd.", 0f);
        // The offset is measured from the middle of the road: a width of 8 allows -4 to 4.
        InRange(offsetX, -width / 2, width / 2, "field 'crowd.offsetX'");

        var spawn = new List<Vector3>();
        // The list must be present but may be empty.
        var list = Required(e, "spawnPoints", "crowd.");
        if (list.ValueKind != JsonValueKind.Array) throw new FormatError("field 'crowd.spawnPoints' must be a list of points");
        int count = list.GetArrayLength();
        if (count > LevelFormat.MaxSpawnPoints) throw new FormatError($"field 'crowd.spawnPoints': {count} points; at most {LevelFormat.MaxSpawnPoints}");
        int i = 0;
        foreach (var p in list.EnumerateArray())
        {
            var label = $"crowd.spawnPoints[{i++}]";
            var point = ReadPoint(p, label);
            // Spawn points are placed relative to the crowd, so its offset is added first. On a
            // road 8 wide with an offset of 3, a point at x = 1 lies on the edge and passes, while
            // 1.5 gives 4.5 and is refused. The small slack lets a point exactly on the edge
            // survive float rounding.
            if (MathF.Abs(offsetX + point.X) > width / 2 + 1e-4f)
                throw new FormatError($"field '{label}.x' is {Num(point.X)}: with the crowd's offset of {Num(offsetX)} the point must stay on the road ({Num(width)} wide)");
            if (point.Y < 0 || point.Y > LevelFormat.MaxSpawnHeight)
                throw new FormatError($"field '{label}.y' must be 0 to {Num(LevelFormat.MaxSpawnHeight)} (is {Num(point.Y, 0, LevelFormat.MaxSpawnHeight)})");
            if (MathF.Abs(point.Z) > LevelFormat.MaxSpawnReach)
                throw new FormatError($"field '{label}.z' must be {Num(-LevelFormat.MaxSpawnReach)} to {Num(LevelFormat.MaxSpawnReach)} (is {Num(point.Z, -LevelFormat.MaxSpawnReach, LevelFormat.MaxSpawnReach)}): spawn points stand with the crowd");
            spawn.Add(point);
        }

        return new CrowdSetup(startMinis, speed, offsetX, spawn);
    }

    private static List<LevelItem> ReadItems(JsonElement e, float width, float length)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatError("field 'items' must be a list");
        int count = e.GetArrayLength();
        if (count > LevelFormat.MaxItems) throw new FormatError($"field 'items': {count} items; a level holds at most {LevelFormat.MaxItems}");
        var items = new List<LevelItem>();
        int index = 0;
        LevelItem? finish = null;
        foreach (var element in e.EnumerateArray())
        {
            var item = ReadItem(element, index, width, length);
            if (item.Kind == LevelItemKind.Finish)
            {
                // The first finish is remembered so that the message can name both items.
                if (finish is not null) throw new FormatError($"item {index} (finish): a second finish; item {finish.Index} is the finish already");
                finish = item;
            }

            items.Add(item);
            index++;
        }

        if (finish is null) throw new FormatError("no item of kind 'finish': a level needs exactly one");
        // These limits are on sums over the whole level. Items that each pass their own limits in
        // ReadItem can still be too many together.
        int minis = 0, fans = 0;
        float stretches = 0;
        foreach (var item in items)
        {
            if (item.Kind == LevelItemKind.Mini) minis += item.Count;
            if (item.Kind == LevelItemKind.Fan) fans++;
            if (ItemKinds.Of(item.Kind).IsStretch) stretches += item.Length;
        }

        if (minis > LevelFormat.MaxLooseMinis) throw new FormatError($"field 'items': {minis} loose minis in all; at most {LevelFormat.MaxLooseMinis}");
        if (stretches > LevelFormat.MaxStretchTotal)
            throw new FormatError($"field 'items': {Num(stretches, LevelFormat.MaxStretchTotal)} units of lava and water in all; at most {Num(LevelFormat.MaxStretchTotal)}");
        if (fans > LevelFormat.MaxFans) throw new FormatError($"field 'items': {fans} fans; at most {LevelFormat.MaxFans}");
        return items;
    }

    private static LevelItem ReadItem(JsonElement e, int index, float width, float length)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatError($"item {index} must be an object");
        // The kind is read before the names are checked, because it decides which fields are
        // allowed. Until it is known, messages can give only the item's index.
        if (!e.TryGetProperty("kind", out var kindElement)) throw new FormatError($"item {index}: field 'kind' is missing");
        if (kindElement.ValueKind != JsonValueKind.String) throw new FormatError($"item {index}: field 'kind' must be a text");
        var kindText = kindElement.GetString()!;
        var description = ItemKinds.Find(kindText)
            ?? throw new FormatError($"item {index}: unknown kind {Quote(kindText)} (known: {string.Join(", ", ItemKinds.All.Select(k => k.Name))})");
        var kind = description.Kind;

        var where = $"item {index} ({kindText}): ";
        try
        {
            // The description's Fields must name everything an item of this kind may carry, "kind"
            // and "at" included, or CheckFields refuses the item.
            CheckFields(e, description.Fields, "");
            float at = RequiredFloat(e, "at", "");
            if (at < LevelFormat.MinItemAt)
                throw new FormatError($"field 'at' must be at least {Num(LevelFormat.MinItemAt)} (is {Num(at, LevelFormat.MinItemAt)}): the crowd stands on the first {Num(LevelFormat.MinItemAt)} units before the start");
            float x = OptionalFloat(e, "x", "", 0f);
            var item = new LevelItem(index, kind, at, x);

            // The kind's own fields, as its description lists them.
            foreach (var field in description.Extra)
            {
                // A new kind-specific field needs a case here as well as its entry in the
                // description. A name without a case is passed over and the item keeps its default
                // value.
                switch (field)
                {
                    case "length":
                        float stretch = RequiredFloat(e, "length", "");
                        InRange(stretch, LevelFormat.MinStretch, LevelFormat.MaxStretch, "field 'length'");
                        item = item with { Length = stretch };
                        break;
                    case "width":
                        item = item with { Width = ReadWidth(e, width) };
                        break;
                    case "reverse":
                        item = item with { Reverse = OptionalBool(e, "reverse", false) };
                        break;
                    case "count":
                        int count = OptionalInt(e, "count", 1);
                        InRange(count, 1, LevelFormat.MaxMiniCount, "field 'count'");
                        item = item with { Count = count };
                        break;
                }
            }

            float half = width / 2;
            float reach = item.Width / 2;
            // Both edges must lie on the road. On a road 8 wide, an item 6 wide may sit at x = 1
            // (1 + 3 = 4) but not at 1.5. An item as wide as the road fits only at x = 0. Kinds
            // without a width have a reach of 0, so just their centre is tested.
            if (MathF.Abs(x) + reach > half + 1e-4f)
            {
                var span = reach > 0 ? $" with its width of {Num(item.Width)}" : "";
                throw new FormatError($"field 'x' is {Num(x, -half + reach, half - reach)}{span}: the item must stay on the road ({Num(width)} wide, x from {Num(-half)} to {Num(half)})");
            }

            if (item.End > length + 1e-3f)
            {
                // Names the field to change by the same rule as CheckPlacement, here against the
                // end of the path.
                var field = at > length ? "at" : kind == LevelItemKind.Mini ? "count" : "length";
                throw new FormatError($"field '{field}': the item reaches {Num(item.End, length)}, beyond the path's end at {Num(length, item.End)}");
            }

            return item;
        }
        catch (FormatError inner)
        {
            // Adds the item's index and kind to whatever fault its fields gave. Parse then puts
            // the file name before that, so the helpers need to know neither.
            throw new FormatError(where + inner.Message);
        }
    }

    /// <summary>The width of a spike row, roller or stretch: the whole road unless the item says less.</summary>
    private static float ReadWidth(JsonElement e, float road)
    {
        float w = OptionalFloat(e, "width", "", road);
        InRange(w, LevelFormat.MinItemWidth, road, "field 'width'");
        return w;
    }

    /// <summary>Every field is a known one and none is given twice: JSON readers would silently keep the last.</summary>
    private static void CheckFields(JsonElement obj, string[] known, string prefix)
    {
        int seen = 0;
        foreach (var p in obj.EnumerateObject())
        {
            // Names must match exactly, including upper and lower case.
            int i = Array.IndexOf(known, p.Name);
            if (i < 0) throw new FormatError($"unknown field {Quote(prefix + p.Name)} (known here: {string.Join(", ", known)})");
            // One bit of seen stands for one known name. For a point, "x" sets 1 and "z" sets 4,
            // giving 5; a second "z" finds its bit set and is refused.
            if ((seen & (1 << i)) != 0) throw new FormatError($"field '{prefix}{p.Name}' appears twice");
            seen |= 1 << i;
        }
    }

    /// <summary>
    /// A field given as null counts as present. It passes here and is refused by the caller's check
    /// of the value's kind.
    /// </summary>
    private static JsonElement Required(JsonElement obj, string name, string prefix) =>
        obj.TryGetProperty(name, out var v) ? v : throw new FormatError($"field '{prefix}{name}' is missing");

    private static string RequiredString(JsonElement obj, string name, string prefix)
    {
        var v = Required(obj, name, prefix);
        // The kind is tested first, because GetString throws its own exception on a number or an
        // object, which would escape the FormatError handling.
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new FormatError($"field '{prefix}{name}' must be a text that is not empty");
        return v.GetString()!;
    }

    private static float RequiredFloat(JsonElement obj, string name, string prefix) => ToFloat(Required(obj, name, prefix), prefix + name);

    /// <summary>
    /// The fallback is for an absent field only; a value of the wrong kind is still a fault. The
    /// fallback itself is returned unchecked.
    /// </summary>
    private static float OptionalFloat(JsonElement obj, string name, string prefix, float fallback) =>
        obj.TryGetProperty(name, out var v) ? ToFloat(v, prefix + name) : fallback;

    private static int RequiredInt(JsonElement obj, string name, string prefix) => ToInt(Required(obj, name, prefix), prefix + name);

    private static int OptionalInt(JsonElement obj, string name, int fallback) =>
        obj.TryGetProperty(name, out var v) ? ToInt(v, name) : fallback;

    private static bool OptionalBool(JsonElement obj, string name, bool fallback)
    {
        if (!obj.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatError($"field '{name}' must be true or false"),
        };
    }

    private static float ToFloat(JsonElement v, string field)
    {
        // TryGetDouble throws on anything but a number, so the kind comes first. The size limit
        // also keeps the cast to float from overflowing to infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 1e6)
            throw new FormatError($"field '{field}' must be a number");
        return (float)d;
    }

    private static int ToInt(JsonElement v, string field)
    {
        // A fraction such as 2.5 or a value outside the int range is refused, not rounded or cut.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw new FormatError($"field '{field}' must be a whole number");
        return i;
    }

    private static void InRange(float value, float min, float max, string what)
    {
        // Both ends are allowed. NaN would pass both comparisons, so values from the file must
        // come through ToFloat, which lets only finite numbers out.
        if (value < min || value > max) throw new FormatError($"{what} must be {Num(min)} to {Num(max)} (is {Num(value, min, max)})");
    }

    /// <summary>
    /// A call without limits picks this overload over the one below. The invariant culture keeps
    /// the decimal point the same on every system, and trailing zeros are dropped.
    /// </summary>
    private static string Num(float v) => Math.Round(v, 2).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// <paramref name="v"/> with two decimals, or as many more as it takes to show it differs from the limits
    /// it is compared with: 7.9999 is not "8" when the limit is 8.
    /// </summary>
    private static string Num(float v, params float[] limits)
    {
        for (int digits = 2; digits <= 6; digits++)
        {
            double shown = Math.Round(v, digits);
            bool clear = true;
            // For 7.9999 against 8, two and three decimals both show 8, and four show 7.9999,
            // which is used. A limit equal to the value is ignored, since no number of digits
            // could tell them apart.
            foreach (var limit in limits) clear &= limit == v || Math.Round(limit, digits) != shown;
            if (clear) return shown.ToString(CultureInfo.InvariantCulture);
        }

        // Reached when the value and a limit still look alike at six decimals; the float's full
        // text is given then.
        return v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Text from the file in quotes, cut to a short excerpt, with control characters spelt out.</summary>
    private static string Quote(string text)
    {
        const int Excerpt = 30;
        var cut = text.Length > Excerpt ? text[..Excerpt] : text;
        var sb = new StringBuilder(cut.Length + 8).Append('\'');
        foreach (var c in cut)
        {
            if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else sb.Append(c);
        }

        // A text of 45 characters shows its first 30, then dots, the closing quote and "(45
        // characters)", which is the full length and not that of the excerpt.
        if (text.Length > Excerpt) sb.Append("...' (").Append(text.Length).Append(" characters)");
        else sb.Append('\'');
        return sb.ToString();
    }

    /// <summary>A fault found while reading; the message gets the file name in front.</summary>
    private sealed class FormatError(string message) : Exception(message);
}
