using System.Text;
using Game.session;

namespace Game.Tests.session;

public sealed class RecvStateTests
{
    /// <summary>Feeds the receives in turn, as the pool thread does, and returns the frames completed after each.</summary>
    private static List<List<string>> Run(params string[] receives)
    {
        var state = new RecvState();
        var perReceive = new List<List<string>>();
        foreach (var r in receives)
        {
            var data = Encoding.Latin1.GetBytes(r);
            var frames = new List<string>();
            int offset = 0;
            while (offset < data.Length)
            {
                offset += state.ReadDataChunk(data, offset, data.Length, out var frame);
                if (frame == null) continue;
                frames.Add(Encoding.Latin1.GetString(frame));
                state.ResetFrame();
            }
            perReceive.Add(frames);
        }
        return perReceive;
    }

    public static TheoryData<string[], string[][]> Cases => new()
    {
        // two frames in one receive, in arrival order, without their end marks
        { new[] { "A\n1#B\n2#" }, new[] { new[] { "A\n1", "B\n2" } } },
        // a text frame split over three receives is delivered once, after the receive with its "#"
        { new[] { "PU\n1 ", "2 3", " 4#" }, new[] { new string[0], new string[0], new[] { "PU\n1 2 3 4" } } },
        // a leading backslash is dropped, one elsewhere stays
        { new[] { "\\FM\n#X\\Y\n#" }, new[] { new[] { "FM\n", "X\\Y\n" } } },
        // a length-prefixed body keeps its "#"; the text frame after it follows
        { new[] { "$5#a#b#cFM\n#" }, new[] { new[] { "a#b#c", "FM\n" } } },
        // a header split over two receives; the body arrives whole, without the header
        { new[] { "$1", "2#0123456789", "ab" }, new[] { new string[0], new string[0], new[] { "0123456789ab" } } },
        // an empty length-prefixed frame, and a backslash that starts a "$" frame's body stays
        { new[] { "$0#$2#\\x" }, new[] { new[] { "", "\\x" } } },
        // the body of a length-prefixed frame ends exactly at a receive boundary
        { new[] { "$3#ab", "cFM\n#" }, new[] { new string[0], new[] { "abc", "FM\n" } } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FramesAreCutAsAnnounced(string[] receives, string[][] expected)
    {
        var got = Run(receives);
        Assert.Equal(expected.Select(e => e.ToList()).ToList(), got);
    }

    [Theory]
    [InlineData("$x1#abc", typeof(FormatException))]
    [InlineData("$-3#abc", typeof(FormatException))]
    [InlineData("$16777217#", typeof(InvalidDataException))]
    [InlineData("$00000000000000000000000000000000000000000000000000000000000000000000001#", typeof(InvalidDataException))]
    public void BadLengthHeadersFail(string receive, Type error)
    {
        Assert.Throws(error, () => Run(receive));
    }

    [Fact]
    public void TextFrameWithoutEndIsBounded()
    {
        var state = new RecvState();
        var block = new byte[RecvState.kBufferSize];
        Array.Fill(block, (byte)'a');
        Assert.Throws<InvalidDataException>(() =>
        {
            for (int i = 0; i < RecvState.kMaxFrameBytes / block.Length + 2; i++) state.ReadDataChunk(block, 0, block.Length, out _);
        });
    }
}
