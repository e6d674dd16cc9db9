/*
 * Feeds command lines to an AutomationServer on the home screen and checks its JSON answers.
 * Enqueue takes a line, Pump works on it, and TakeInput hands over the input events it made, which
 * Send injects into the host before it steps a frame. Answers and input pile up in two lists for
 * the length of a test, and Send finds its own answer by the count it took beforehand.
 */
using System.Text.Json.Nodes;
using Dawnbell.DevTools;
using Dawnbell.Engine;
using Dawnbell.Tests.Home;

namespace Dawnbell.Tests.Frame;

/// <summary>The automation interface on the home screen: bad command lines are answered as failures and it keeps answering.</summary>
public sealed class AutomationInputTests : IDisposable
{
    private readonly HomeFixture home = new();
    private readonly List<JsonObject> answers = [];
    private readonly List<InputEvent> input = [];
    private readonly AutomationServer server;

    /// <summary>
    /// Each answer is parsed as it arrives, so one that is not a JSON object fails the test at
    /// once.
    /// </summary>
    public AutomationInputTests() => server = new AutomationServer(home.World, line => answers.Add(JsonNode.Parse(line)!.AsObject()));

    public void Dispose() => home.Dispose();

    /// <summary>
    /// The huge numbers test two limits: 1e308 fits a double but is far above the 600 seconds
    /// allowed, and 1e39 is beyond the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        // Command line, a part of the reason answered.
        { "not json", "invalid" },
        { "[1, 2]", "one JSON object" },
        { """{"cmd":"scene","cmd":"tree"}""", "Duplicate" },
        { """{"cmd":42}""", "String" },
        { """{"cmd":"wait","seconds":1e308}""", "\"seconds\" must be a number from 0 to 600" },
        { """{"cmd":"wait","seconds":-1}""", "\"seconds\" must be" },
        { """{"cmd":"wait","seconds":"soon"}""", "Double" },
        { """{"cmd":"drag","from":[100,100],"to":[200,200],"seconds":1e308}""", "\"seconds\" must be" },
        { """{"cmd":"drag","from":[1e39,100],"to":[200,200]}""", "a point's coordinates" },
        { """{"cmd":"drag","from":[100],"to":[200,200]}""", "a point is [x, y]" },
        { """{"cmd":"wheel","at":[100,100],"delta":1e39}""", "\"delta\" must be" },
        { """{"cmd":"tap"}""", "tap needs the \"path\"" },
        { """{"cmd":"tap","path":""}""", "tap needs the \"path\"" },
        { """{"cmd":"screenshot"}""", "screenshot needs" },
        { """{"cmd":"screenshot","path":"shot\u0000.png"}""", "screenshot needs" },
        { """{"cmd":"screenshot","path":"shot.txt"}""", "not the path of a .png file" },
        { """{"cmd":"screenshot","path":"/"}""", "not the path of a .png file" },
        { """{"cmd":"store","key":"Volume","set":1e39,"type":"float"}""", "\"set\" 1e39 is not a finite float" },
        { """{"cmd":"store","key":"Volume","set":1e39,"type":"int"}""", "Int32" },
        { """{"cmd":"drop","paths":[1]}""", "String" },
        { """{"cmd":"drop","paths":"a.zip"}""", "JsonArray" },
        { """{"cmd":"window","visible":"yes"}""", "Boolean" },
        { """{"cmd":"key","key":"NoSuchKey"}""", "unknown key" },
        { """{"cmd":"background","path":"/no/such/picture.png"}""", "was refused" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void ABadCommandIsAnsweredAsAFailureWithItsReasonAndTheNextCommandIsAnswered(string line, string reason)
    {
        // Lets an error with this text pass, where the host would otherwise fail the frame. Rows
        // that never log it are not affected.
        home.Host.ExpectError("PickerController.LoadImage");
        var answer = Send(line);

        Assert.Equal(false, answer["ok"]?.GetValue<bool>());
        Assert.Contains(reason, answer["error"]?.GetValue<string>(), StringComparison.Ordinal);
        // A refused command must not have sent any input on, such as the press of a drag whose end
        // is invalid.
        Assert.Empty(input);
        // A good command afterwards shows that the bad one has not stopped the queue.
        Assert.Equal("HomeScene", Send("""{"cmd":"scene"}""")["scene"]?.GetValue<string>());
    }

    /// <summary>
    /// JSON has no number for infinity or NaN, so these can only be answered as text. The row with
    /// 0.5 shows that a finite value still comes back.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(0.5f, "0.5")]
    public void AStoredFloatThatIsNotFiniteIsAnsweredAsText(float stored, string answered)
    {
        home.Store.SetFloat("STREAM_ALARM_KEY", stored);

        var answer = Send("""{"cmd":"store","key":"STREAM_ALARM_KEY"}""");

        Assert.Equal(true, answer["ok"]?.GetValue<bool>());
        Assert.Equal(answered, answer["value"]!.ToString());
    }

    [Fact]
    public void WaitsAndDragsWithinTheLimitAnswerAfterTheirTime()
    {
        Assert.Equal(true, Send("""{"cmd":"wait","seconds":0.5}""")["ok"]?.GetValue<bool>());
        Assert.Equal(true, Send("""{"cmd":"drag","from":[100,100],"to":[120,100],"seconds":0.2}""")["ok"]?.GetValue<bool>());
        // The release must have been handed over by the time the drag is answered, or the pointer
        // would still be down for the next command.
        Assert.Contains(input, e => e.Kind == InputEventKind.PointerUp);
    }

    /// <summary>Sends one line and runs frames (handing the commands' input on) until it is answered.</summary>
    private JsonObject Send(string line)
    {
        var before = answers.Count;
        server.Enqueue(line);
        // The limit of 600 frames turns a missing answer into a failed assertion instead of an
        // endless loop.
        for (var frame = 0; frame < 600 && answers.Count == before; frame++)
        {
            server.Pump();
            // Taken after Pump and injected before Step, so the input a command makes is handled
            // in the same frame.
            var events = server.TakeInput();
            input.AddRange(events);
            foreach (var e in events)
            {
                home.Host.Inject(e);
            }

            home.Host.Step();
        }

        // Fails on no answer as well as on more than one, so each command must be answered once.
        return Assert.Single(answers.Skip(before));
    }
}
