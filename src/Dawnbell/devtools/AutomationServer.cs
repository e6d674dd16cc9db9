using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Stage;

namespace Dawnbell.DevTools;

/// <summary>
/// Answers automation commands, one JSON object per line, with one JSON line each. Commands are taken on the
/// main thread between frames; "tap" and "wait" answer only after the frames they need have run.
/// Bad input (not JSON, a member given twice, a value of the wrong kind or out of range) is answered with
/// <c>"ok": false</c> and the reason; no command line ends the program but "quit".
/// </summary>
public sealed class AutomationServer(World world, Action<string> reply)
{
    /// <summary>The longest "wait" or "drag"; longer ones are refused, so the server never stops answering for long.</summary>
    public const double MaxSeconds = 600;

    /// <summary>The most wheel notches one command turns.</summary>
    public const float MaxNotches = 100;

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    private readonly Queue<string> incoming = new();
    private readonly Lock gate = new();
    private readonly List<InputEvent> injected = [];
    private Func<JsonObject?>? pending;

    /// <summary>Figures the host adds to "stats" (the desktop frame loop's totals), or null.</summary>
    public Func<IReadOnlyList<(string Name, double Value)>>? HostStats { get; set; }

    /// <summary>Queues a command line; callable from any thread.</summary>
    public void Enqueue(string line)
    {
        lock (gate)
        {
            incoming.Enqueue(line);
        }
    }

    public bool Busy
    {
        get
        {
            lock (gate)
            {
                return pending is not null || incoming.Count > 0;
            }
        }
    }

    /// <summary>Input the commands produced for the next frame, as a real pointer or keyboard would.</summary>
    public InputEvent[] TakeInput()
    {
        var events = injected.ToArray();
        injected.Clear();
        return events;
    }

    /// <summary>Runs between frames: finishes a waiting command, then starts the next ones.</summary>
    public void Pump()
    {
        if (pending is not null)
        {
            if (pending() is not { } done)
            {
                return;
            }

            pending = null;
            Send(done);
        }

        while (pending is null && TakeLine() is { } line)
        {
            JsonObject? answer;
            try
            {
                answer = Handle(line);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException
                or ArgumentException or OverflowException or IOException or UnauthorizedAccessException)
            {
                answer = Error(e.Message);
            }

            if (answer is not null)
            {
                Send(answer);
            }
        }
    }

    private string? TakeLine()
    {
        lock (gate)
        {
            return incoming.TryDequeue(out var line) ? line : null;
        }
    }

    private JsonObject? Handle(string line)
    {
        if (JsonNode.Parse(line, documentOptions: Strict) is not JsonObject command)
        {
            return Error("a command is one JSON object");
        }

        var name = command["cmd"]?.GetValue<string>() ?? string.Empty;
        switch (name)
        {
            case "scene":
                return Ok(new JsonObject { ["scene"] = world.Scenes.ActiveScene });
            case "tree":
                return Ok(new JsonObject { ["tree"] = UiTreeDump.Dump(world) });
            case "tap":
                return Tap(command["path"]?.GetValue<string>() ?? string.Empty);
            case "drag":
                return Drag(command);
            case "wheel":
                return Wheel(command);
            case "background":
                return Background(command["path"]?.GetValue<string>() ?? string.Empty);
            case "key":
                return PressKey(command["key"]?.GetValue<string>() ?? string.Empty);
            case "type":
                injected.Add(InputEvent.Typed(command["text"]?.GetValue<string>() ?? string.Empty));
                return Ok();
            case "store":
                return Store(command);
            case "wait":
                var until = world.Time.UnscaledTime + Number(command, "seconds", 0, 0, MaxSeconds);
                pending = () => world.Time.UnscaledTime >= until ? Ok() : null;
                return null;
            case "screenshot":
                return Screenshot(command["path"]?.GetValue<string>() ?? string.Empty, command["moving"]?.GetValue<bool>() == true);
            case "window":
                world.Host.SetWindowVisible(command["visible"]?.GetValue<bool>() ?? true);
                return Ok(new JsonObject { ["visible"] = world.Host.WindowVisible });
            case "stats":
                return Stats();
            case "pick":
                if (world.Services.TryGet<IFilePicker>() is not AutomationFilePicker picker)
                {
                    return Error("the file picker is not the automation's");
                }

                var answered = picker.AnswerNow(command["cancel"]?.GetValue<bool>() == true
                    ? IFilePicker.Canceled
                    : command["path"]?.GetValue<string>() ?? IFilePicker.Canceled);
                return Ok(new JsonObject { ["answered"] = answered });
            case "drop":
                var paths = command["paths"]?.AsArray().Select(p => p?.GetValue<string>() ?? string.Empty).ToArray() ?? [];
                return Ok(new JsonObject { ["imported"] = Models.PackageList.OnFilesDropped(world, paths) });
            case "bundle":
                return Bundle(command);
            case "log":
                return Ok(new JsonObject { ["lines"] = new JsonArray([.. Log.Recent().Select(l => (JsonNode)l)]) });
            case "quit":
                world.Host.Quit();
                return Ok();
            default:
                return Error($"unknown command \"{name}\"");
        }
    }

    /// <summary>
    /// Asks for a bundle as the program's code would ("name", "url" of the bundle on the content server, "force"); answers
    /// at once with "wait": false, else when it is open or failed: "loaded", its "hash" and "assets".
    /// </summary>
    private JsonObject? Bundle(JsonObject command)
    {
        var name = command["name"]?.GetValue<string>() ?? string.Empty;
        Content.AssetBundle? bundle = null;
        var done = false;
        world.AssetBundles.LoadAssetBundle(name, command["url"]?.GetValue<string>() ?? string.Empty, b =>
        {
            bundle = b;
            done = true;
        }, command["force"]?.GetValue<bool>() == true);
        if (command["wait"]?.GetValue<bool>() == false)
        {
            return Ok();
        }

        pending = () => done
            ? Ok(new JsonObject
            {
                ["loaded"] = bundle is not null,
                ["hash"] = bundle?.Hash,
                ["assets"] = new JsonArray([.. (bundle?.Manifest.Assets ?? []).Select(a => (JsonNode)a.Name)]),
            })
            : null;
        return null;
    }

    private JsonObject Stats()
    {
        var host = new JsonObject();
        foreach (var (key, value) in HostStats?.Invoke() ?? [])
        {
            host[key] = value;
        }

        return Ok(new JsonObject
        {
            ["frames"] = world.Time.FrameCount,
            ["seconds"] = world.Time.UnscaledTime,
            ["fullRate"] = world.WantsFullFrameRate,
            ["frameRate"] = world.FrameRateAsked,
            ["host"] = host,
        });
    }

    private JsonObject? Tap(string path)
    {
        if (path.Length == 0)
        {
            return Error("tap needs the \"path\" of a node");
        }

        var node = world.FindPath(path);
        if (node is null || !node.ActiveInHierarchy)
        {
            return Error($"no active node at \"{path}\"");
        }

        var point = node.Rect.Center;
        injected.Add(InputEvent.Down(point));
        var frame = world.Time.FrameCount;
        var released = false;
        pending = () =>
        {
            if (!released && world.Time.FrameCount > frame)
            {
                injected.Add(InputEvent.Up(point));
                released = true;
                frame = world.Time.FrameCount;
                return null;
            }

            return released && world.Time.FrameCount > frame ? Ok() : null;
        };
        return null;
    }

    /// <summary>
    /// Presses at "from" (window pixels), moves along the straight line to "to" one step a frame for "seconds" and
    /// releases there; "button" is "left" (finger 0) or "right" (finger 1), "ctrl" holds Control for the whole drag.
    /// </summary>
    private JsonObject? Drag(JsonObject command)
    {
        var from = ToCanvas(Point(command["from"]));
        var to = ToCanvas(Point(command["to"]));
        var seconds = Number(command, "seconds", 0.5, 0, MaxSeconds);
        var pointer = (command["button"]?.GetValue<string>() ?? "left") switch
        {
            "left" => 0,
            "right" => 1,
            var other => throw new FormatException($"unknown button \"{other}\""),
        };
        var modifiers = command["ctrl"]?.GetValue<bool>() == true ? KeyModifiers.Control : KeyModifiers.None;
        injected.Add(InputEvent.Move(from, pointer) with { Modifiers = modifiers });
        injected.Add(InputEvent.Down(from, pointer) with { Modifiers = modifiers });
        var start = world.Time.UnscaledTime;
        var frame = world.Time.FrameCount;
        var released = false;
        pending = () =>
        {
            if (world.Time.FrameCount == frame)
            {
                return null;
            }

            frame = world.Time.FrameCount;
            if (released)
            {
                return Ok();
            }

            var t = seconds <= 0 ? 1 : Math.Min(1, (world.Time.UnscaledTime - start) / seconds);
            var p = Vector2.Lerp(from, to, (float)t);
            injected.Add(InputEvent.Move(p, pointer) with { Modifiers = modifiers });
            if (t >= 1)
            {
                injected.Add(InputEvent.Up(to, pointer) with { Modifiers = modifiers });
                released = true;
            }

            return null;
        };
        return null;
    }

    /// <summary>Chooses a background picture; the answer comes once the picture is decoded and shown (or refused).</summary>
    private JsonObject? Background(string path)
    {
        if (world.FindObjectOfType<PickerController>() is not { } picker)
        {
            return Error("no background picture on this screen");
        }

        if (path.Length == 0)
        {
            picker.ResetBackGround();
        }
        else if (!picker.PickedBackgroundFile(path))
        {
            return Refused();
        }

        // A picture is decoded off the main thread: whether it is used is known once it is shown or refused.
        pending = () => picker.Loading ? null
            : path.Length == 0 || picker.PicturePath == path ? Ok(new JsonObject { ["path"] = picker.PicturePath, ["orientation"] = picker.Orientation })
            : Refused();
        return null;

        JsonObject Refused() => Error($"the picture \"{path}\" was refused (see the log); the picture shown is \"{picker.PicturePath}\"");
    }

    /// <summary>Writes a PNG of the window (<paramref name="moving"/>: as a moving character's frame draws it); the path must name a file ending in ".png" that can be written.</summary>
    private JsonObject Screenshot(string path, bool moving)
    {
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            return Error("screenshot needs a \"path\" of a file");
        }

        var full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Directory.Exists(full))
        {
            return Error($"\"{path}\" is not the path of a .png file");
        }

        return world.Host.SaveScreenshot(full, moving) ? Ok(new JsonObject { ["path"] = path }) : Error($"could not write the screenshot to \"{path}\" (see the log)");
    }

    private static Vector2 Point(JsonNode? node) =>
        node is JsonArray { Count: 2 } a
            ? new Vector2((float)Coordinate(a[0]), (float)Coordinate(a[1]))
            : throw new FormatException("a point is [x, y]");

    private static double Coordinate(JsonNode? node) =>
        node?.GetValue<double>() is { } value && double.IsFinite(value) && Math.Abs(value) <= 1e6 ? value : throw new FormatException("a point's coordinates are numbers of window pixels");

    /// <summary>The number member <paramref name="name"/> (<paramref name="absent"/> when it is missing), refused outside min to max.</summary>
    private static double Number(JsonObject command, string name, double absent, double min, double max)
    {
        var value = command[name] is { } node ? node.GetValue<double>() : absent;
        return value >= min && value <= max ? value : throw new FormatException($"\"{name}\" must be a number from {min} to {max}");
    }

    /// <summary>
    /// Turns the mouse wheel by "delta" (or "amount") notches, over "at" (window pixels) or over the centre of the node at
    /// "path"; a negative amount is a notch toward the user (one by default).
    /// </summary>
    private JsonObject Wheel(JsonObject command)
    {
        Vector2 point;
        if (command["at"] is { } at)
        {
            point = ToCanvas(Point(at));
        }
        else if (world.FindPath(command["path"]?.GetValue<string>() ?? string.Empty) is { ActiveInHierarchy: true } node)
        {
            point = node.Rect.Center;
        }
        else
        {
            return Error($"no active node at \"{command["path"]}\"");
        }

        var notches = command.ContainsKey("delta") ? Number(command, "delta", -1, -MaxNotches, MaxNotches) : Number(command, "amount", -1, -MaxNotches, MaxNotches);
        injected.Add(InputEvent.Scroll(point, (float)notches));
        return Ok();
    }

    /// <summary>A window pixel in canvas units.</summary>
    private Vector2 ToCanvas(Vector2 window)
    {
        var canvas = world.Host.CanvasToWindow(world.CanvasRect);
        return new Vector2((window.X - canvas.X) / canvas.Width * World.CanvasWidth, (window.Y - canvas.Y) / canvas.Height * World.CanvasHeight);
    }

    private JsonObject PressKey(string keyName)
    {
        if (!Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || key == Key.None)
        {
            return Error($"unknown key \"{keyName}\"");
        }

        injected.Add(InputEvent.Press(key));
        return Ok();
    }

    private JsonObject Store(JsonObject command)
    {
        var store = world.Services.TryGet<IKeyValueStore>();
        var key = command["key"]?.GetValue<string>();
        if (store is null || string.IsNullOrEmpty(key))
        {
            return Error(store is null ? "no store" : "store needs a key");
        }

        if (command.TryGetPropertyValue("set", out var value) && value is not null)
        {
            var type = command["type"]?.GetValue<string>() ?? "string";
            bool? written = type switch
            {
                "int" => store.SetInt(key, value.GetValue<int>()),
                "float" => store.SetFloat(key, value.GetValue<float>() is var number && float.IsFinite(number) ? number : throw new FormatException($"\"set\" {value.ToJsonString()} is not a finite float")),
                "string" => store.SetString(key, value.GetValue<string>()),
                _ => null,
            };
            switch (written)
            {
                case null:
                    return Error($"unknown type \"{type}\"");
                case false:
                    return Error($"the store could not write \"{key}\"; it keeps its former value");
            }
        }

        var stored = store.TypeOf(key);
        JsonNode? read = stored switch
        {
            "int" => store.GetInt(key),
            "float" => store.GetFloat(key) is var number && float.IsFinite(number) ? number : number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "string" => store.GetString(key),
            _ => null,
        };
        return Ok(new JsonObject { ["type"] = stored, ["value"] = read, ["persistent"] = store is not SqliteKeyValueStore { Persistent: false } });
    }

    /// <summary>Sends an answer; one that cannot be written as JSON (a number that is not finite) is answered as an error.</summary>
    private void Send(JsonObject answer)
    {
        string line;
        try
        {
            line = answer.ToJsonString();
        }
        catch (ArgumentException e)
        {
            line = Error("the answer could not be written: " + e.Message).ToJsonString();
        }

        reply(line);
    }

    private static JsonObject Ok(JsonObject? extra = null)
    {
        var result = new JsonObject { ["ok"] = true };
        foreach (var (k, v) in extra ?? [])
        {
            result[k] = v?.DeepClone();
        }

        return result;
    }

    private static JsonObject Error(string message) => new() { ["ok"] = false, ["error"] = message };
}
