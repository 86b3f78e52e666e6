/*
 * Tests how QenParam records are filled from JSON text, asked for values and written back, using
 * two records of their own plus QenUser, QenResult and PlatformInfo. A member that matches a
 * property is converted to that property's type; one that matches none lands in a text map, or in
 * an object map when it is an array or an object. Reading by key draws on the same three places,
 * and so does toJson, which is why many tests fill a record in one way and check it in another.
 * The expected JSON is compared as whole text, so the order of members and the form of numbers
 * count as behaviour. Tests that expect a message in the log open a HeadlessHost and a LogCapture
 * first.
 */
using System.Collections;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Game.sdk;

namespace Game.Tests.sdk;

public sealed class QenEntityTests
{
    /// <summary>
    /// Large is 7 and not 2, so a test can tell the underlying number, which is what JSON carries,
    /// from the position in the list.
    /// </summary>
    public enum EKind { None = 0, Small = 1, Large = 7 }

    /// <summary>A record of every property kind the adapter converts.</summary>
    public sealed class Sample : QenParam
    {
        /// <summary>
        /// The round trip expects the members in the order these properties are declared, so moving
        /// one changes the JSON text that test must expect.
        /// </summary>
        public string? text { get; set; }
        public int number { get; set; }
        public long big { get; set; }
        public float ratio { get; set; }
        public double exact { get; set; }
        public bool flag { get; set; }
        public EKind kind { get; set; }
        public QenUser? user { get; set; }
        public List<int>? numbers { get; set; }
        public List<QenUser>? users { get; set; }
        /// <summary>
        /// The one property here with no conversion: reading it logs and sends the member to the
        /// text map, and the round trip expects no "when" in the JSON although a DateTime cannot be
        /// null.
        /// </summary>
        public DateTime when { get; set; }

        public Sample() { }

        public Sample(string json) : base(json) { }
    }

    /// <summary>A record whose keys are marked.</summary>
    public sealed class Marked : QenParam
    {
        /// <summary>
        /// Either key is read, and the first one, "user_id", is written.
        /// </summary>
        [JsonKey("user_id|uid")] public string? id { get; set; }
        /// <summary>
        /// Read from "nick" but written under the property's own name, "name".
        /// </summary>
        [JsonKeyIn("nick")] public string? name { get; set; }
        /// <summary>
        /// The reverse of the mark above: read under its own name, "level", and written as "lvl".
        /// </summary>
        [JsonKeyOut("lvl")] public string? level { get; set; }
        /// <summary>
        /// Neither read nor written as a property, so an incoming "secret" is treated as unmatched
        /// and goes to the text map.
        /// </summary>
        [JsonKeyIgnore] public string? secret { get; set; }
        /// <summary>
        /// Written but not read: an incoming "shown" leaves the property null and ends in the text
        /// map.
        /// </summary>
        [JsonKeyInIgnore] public string? shown { get; set; }
        /// <summary>
        /// Read but not written, so its value is missing from toJson.
        /// </summary>
        [JsonKeyOutIgnore] public string? kept { get; set; }

        public Marked() { }

        public Marked(string json) : base(json) { }
    }

    /// <summary>
    /// The lone "{" is kept as text, so an opening brace alone does not make a text an object. The
    /// longer broken text {"a": does count as one and throws, as a later test shows. Empty and null
    /// texts store nothing, not even an empty entry.
    /// </summary>
    [Theory]
    [InlineData("word", "word")]
    [InlineData("3", "3")]
    [InlineData("[1,2]", "[1,2]")]
    [InlineData("{", "{")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_text_that_is_no_object_is_kept_whole_under_the_result_key(string? text, string? kept)
    {
        var p = new QenParam(text);
        Assert.Equal(kept, p.get(QenParam.KEY_RESULT));
        Assert.Equal(kept is null ? 0 : 1, p.getDictionary().Count);
        Assert.Empty(p.getDictionaryObj());
    }

    [Fact]
    public void A_result_takes_code_message_and_data_and_keeps_the_bridge_keys_in_its_map()
    {
        // "_id_" matches no property of the result, so it is looked up in the map, while code, msg
        // and data fill properties.
        var r = new QenResult("{\"code\":1,\"msg\":\"m\",\"data\":{\"a\":\"b\"},\"_id_\":\"x\"}");
        Assert.Equal((1, "m", "b", "x"), (r.code, r.msg, r.data!.get("a"), r.getDictionary()["_id_"]));
        Assert.Equal("1", r.get("code"));
        // The typed get finds the property's text "1" and parses it to the type of the default,
        // here an int.
        Assert.Equal(1, r.get("code", 0));
        Assert.Equal(0, new QenResult("{\"msg\":\"no code\"}").code);
    }

    /// <summary>
    /// The first two rows send data as a JSON string. Its content is read as a record of its own:
    /// plain words go under the result key, while text that is itself an object is parsed, so "a"
    /// gives "b" just as in the third row, where data is a real object.
    /// </summary>
    [Theory]
    [InlineData("\"plain words\"", "_result_", "plain words")]
    [InlineData("\"{\\\"a\\\":\\\"b\\\"}\"", "a", "b")]
    [InlineData("{\"a\":\"b\"}", "a", "b")]
    public void A_data_text_of_words_stays_whole_and_a_data_text_of_an_object_is_read(string data, string key, string value)
        => Assert.Equal(value, new QenResult("{\"code\":1,\"data\":" + data + "}").data!.get(key));

    /// <summary>
    /// Booleans take the .NET form "True" and "False", not the JSON form, so code that compares the
    /// map's text must expect the capital letter.
    /// </summary>
    [Theory]
    [InlineData("true", "True")]
    [InlineData("false", "False")]
    [InlineData("3", "3")]
    [InlineData("2.5", "2.5")]
    [InlineData("0.1", "0.1")]
    [InlineData("\"x\"", "x")]
    public void Unmatched_plain_values_go_to_the_text_map_in_their_text_form(string json, string text)
    {
        var p = new QenParam("{\"v\":" + json + "}");
        Assert.Equal(text, p.getDictionary()["v"]);
        // The stored "True" still reads as a boolean, because the comparison with "true" ignores
        // case.
        if (json == "true") Assert.True(p.get("v", false));
    }

    /// <summary>
    /// The first element settles the list type: 2.5 makes [2.5,3] a list of doubles, so the 3
    /// becomes 3.0. An empty array has no first element and leaves the earlier entry alone, while a
    /// first element that is an array or null makes the earlier value disappear.
    /// </summary>
    public static IEnumerable<object?[]> Arrays() => new[]
    {
        new object?[] { "[1,2]", new List<int> { 1, 2 } },
        new object?[] { "[2.5,3]", new List<double> { 2.5, 3 } },
        new object?[] { "[\"a\",\"b\"]", new List<string> { "a", "b" } },
        new object?[] { "[true,false]", new List<bool> { true, false } },
        new object?[] { "[]", "kept" },
        new object?[] { "[[1]]", null },
        new object?[] { "[null]", null },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void Unmatched_arrays_become_lists_chosen_by_their_first_element(string json, object? expected)
    {
        var p = new QenParam();
        // Stored beforehand so that "left alone" and "cleared" give different results.
        p.putObj("v", "kept");
        p.fromJson("{\"v\":" + json + "}");
        // TryGetValue gives null both for a missing key and for a stored null, so the rows that
        // expect null prove just that "kept" is gone.
        p.getDictionaryObj().TryGetValue("v", out var stored);
        Assert.Equal(expected, stored);
    }

    [Fact]
    public void An_array_of_objects_becomes_a_list_of_bags_and_an_object_a_bag()
    {
        var p = new QenParam("{\"list\":[{\"a\":1},{\"a\":2}],\"one\":{\"b\":\"c\"}}");
        // The numbers 1 and 2 inside the bags are unmatched plain values too, so they come back as
        // texts.
        Assert.Equal(new[] { "1", "2" }, ((List<QenParam>)p.getDictionaryObj()["list"]).Select(e => e.get("a")));
        Assert.Equal("c", ((QenParam)p.getDictionaryObj()["one"]).get("b"));
        // Asking for an object or a list as text gives its JSON.
        Assert.Equal("{\"b\":\"c\"}", p.get("one"));
        // The bags hold the numbers as texts, so they are written as strings.
        Assert.Equal("[{\"a\":\"1\"},{\"a\":\"2\"}]", p.get("list"));
    }

    [Fact]
    public void Keys_are_one_in_any_case_and_putting_null_removes()
    {
        var p = new QenParam();
        p.put("Key", "1");
        // The indexer and put reach the same entry, so this replaces "1" and the count below stays
        // at one.
        p["KEY"] = "2";
        Assert.Equal("2", p.get("key"));
        Assert.Single(p.getDictionary());
        p.put("key", null);
        Assert.Null(p.get("Key"));
        // A null key is ignored and does not throw.
        p.put(null, "ignored");
        Assert.Empty(p.getDictionary());
        // The later of two members that differ only in case wins.
        Assert.Equal("b", new QenParam("{\"k\":\"a\",\"K\":\"b\"}").get("k"));
    }

    [Fact]
    public void A_null_property_is_left_out_and_a_put_of_its_key_supplies_the_member()
    {
        var user = new QenUser { uid = "u" };
        // name is null and therefore absent, not written as null.
        Assert.Equal("{\"uid\":\"u\"}", user.toJson());
        // This goes into the text map; toJson writes the properties first and then adds the map's
        // members.
        user.put("name", "n");
        Assert.Equal("{\"uid\":\"u\",\"name\":\"n\"}", user.toJson());
        // A key written twice keeps its first place and takes the later value.
        user.put("uid", "v");
        // The map is written after the properties, so its "v" replaces the property's "u" but
        // keeps the place in front of "name".
        Assert.Equal("{\"uid\":\"v\",\"name\":\"n\"}", user.toJson());
        // The conversion to string accepts a null record and gives null; for a record it gives the
        // same text as toJson.
        Assert.Null((string?)(QenEntity?)null);
        Assert.Equal("{\"uid\":\"u\"}", (string?)(QenEntity)new QenUser { uid = "u" });
    }

    [Fact]
    public void Get_reads_the_map_then_the_exact_property_then_a_property_in_any_case_then_the_object_map()
    {
        var s = new Sample { number = 4, flag = true, user = new QenUser { uid = "u" } };
        Assert.Equal("4", s.get("number"));
        // No property is spelled NUMBER, so the search that ignores case finds number.
        Assert.Equal("4", s.get("NUMBER"));
        Assert.Equal("True", s.get("flag"));
        Assert.Equal("{\"uid\":\"u\"}", s.get("user"));
        Assert.Null(s.get("text"));
        // The text map is asked first, so this entry hides the property's 4.
        s.put("number", "from map");
        Assert.Equal("from map", s.get("number"));
        s.putObj("list", new List<int> { 1, 2 });
        // The object map comes last; its list is returned as JSON text.
        Assert.Equal("[1,2]", s.get("list"));
        Assert.Null(s.get("absent"));
        Assert.Null(s.get(null));
    }

    /// <summary>
    /// The whole text must be a number: "12ab" gives the default 7, not the leading 12.
    /// </summary>
    [Theory]
    [InlineData("12", 7, 12)]
    [InlineData("12ab", 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData(null, 7, 7)]
    public void ParseValue_of_an_integer_gives_the_default_for_anything_but_a_number(string? text, int fallback, int expected)
        => Assert.Equal(expected, QenParam.parseValue(text, fallback));

    /// <summary>
    /// The default serves just for null. "yes" with a default of true still gives false, because a
    /// text that is present is compared and not passed over.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false, true)]
    [InlineData("1", false, true)]
    [InlineData("yes", true, false)]
    [InlineData(null, true, true)]
    public void ParseValue_of_a_boolean_is_true_only_for_true_or_1(string? text, bool fallback, bool expected)
        => Assert.Equal(expected, QenParam.parseValue(text, fallback));

    [Fact]
    public void ParseValue_fills_records_and_reads_other_numbers()
    {
        Assert.Equal("u", QenParam.parseValue<QenUser?>("{\"uid\":\"u\"}", null)!.uid);
        Assert.Equal(2.5, QenParam.parseValue("2.5", 0.0));
        Assert.Equal(9L, QenParam.parseValue("9", 0L));
        // The text is a valid date, yet the default comes back, since DateTime is not among the
        // types that are parsed.
        Assert.Equal(DateTime.MinValue, QenParam.parseValue("2020-01-01", DateTime.MinValue));
    }

    /// <summary>
    /// Even the broken "[1," gives an empty list, unlike a broken object given to a constructor,
    /// which throws.
    /// </summary>
    [Theory]
    [InlineData("word")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,")]
    [InlineData(null)]
    public void ParseList_of_a_text_that_is_no_array_is_empty(string? text) => Assert.Empty(QenParam.parseList<QenParam>(text));

    [Fact]
    public void ParseList_reads_texts_numbers_and_records_in_order()
    {
        Assert.Equal(new[] { "a", "b" }, QenParam.parseList<string>("[\"a\",\"b\"]"));
        // 2.7 is cut to 2. Take(2) limits the check to the first two entries, so what the null
        // element yields is left open here.
        Assert.Equal(new[] { 1, 2 }, QenParam.parseList<int>("[1,2.7,null]").Take(2));
        // An element may be an object or a string holding an object's JSON. The null and the empty
        // string add no record, so four elements give two users.
        var users = QenParam.parseList<QenUser>("[{\"uid\":\"1\"},\"{\\\"uid\\\":\\\"2\\\"}\",null,\"\"]");
        Assert.Equal(new[] { "1", "2" }, users.Select(u => u.uid));
    }

    [Fact]
    public void ListToString_writes_records_as_objects_and_texts_as_JSON_strings()
    {
        Assert.Equal("[{\"uid\":\"1\"},{\"uid\":\"2\"}]", QenParam.listToString(new List<QenUser> { new() { uid = "1" }, new() { uid = "2" } }));
        Assert.Equal("[\"a\",\"b \\\"c\\\"\"]", QenParam.listToString(new List<string> { "a", "b \"c\"" }));
        // An untyped list shows that each element is written by its own type, and that null
        // becomes a JSON null.
        Assert.Equal("[1,2.5,true,null]", QenParam.listToString(new ArrayList { 1, 2.5, true, null }));
        // A null list is written as an empty array, so the result can still be parsed as a list.
        Assert.Equal("[]", QenParam.listToString(null));
        // What it writes reads back.
        Assert.Equal(new[] { "a", "b \"c\"" }, QenParam.parseList<string>(QenParam.listToString(new List<string> { "a", "b \"c\"" })));
    }

    [Fact]
    public void Every_property_kind_round_trips()
    {
        var s = new Sample
        {
            text = "t", number = -3, big = 1700000000123, ratio = 1.5f, exact = 0.25, flag = true, kind = EKind.Large,
            user = new QenUser { uid = "u", name = "n" }, numbers = new() { 1, 2 }, users = new() { new() { uid = "a" } },
        };
        // big is above the range of int, and ratio and exact are binary fractions that have exact
        // short texts, so rounding cannot blur the comparison.
        var json = s.toJson();
        Assert.Equal("{\"text\":\"t\",\"number\":-3,\"big\":1700000000123,\"ratio\":1.5,\"exact\":0.25,\"flag\":true,\"kind\":7,"
                     + "\"user\":{\"uid\":\"u\",\"name\":\"n\"},\"numbers\":[1,2],\"users\":[{\"uid\":\"a\"}]}", json);
        // Comparing the two texts covers the nested user and both lists without needing equality
        // on the records.
        Assert.Equal(json, new Sample(json).toJson());
    }

    /// <summary>
    /// Whole values keep all their digits, even the 16 of 1374740944131310, and negative zero loses
    /// its sign. Others are rounded to 15 significant digits: 0.1 + 0.2 is really
    /// 0.30000000000000004 and becomes 0.3, and 123456789.12345679 keeps nine digits before the
    /// point and six after it.
    /// </summary>
    [Theory]
    [InlineData(1374740944131310.0, "1374740944131310")]
    [InlineData(-1374740944131310.0, "-1374740944131310")]
    [InlineData(1e20, "100000000000000000000")]
    [InlineData(3.0, "3")]
    [InlineData(-0.0, "0")]
    [InlineData(0.1, "0.1")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(1.0 / 3, "0.333333333333333")]
    [InlineData(123456789.12345679, "123456789.123457")]
    [InlineData(-2.5, "-2.5")]
    [InlineData(1e-7, "1E-07")]
    public void A_number_is_written_whole_in_full_and_otherwise_in_at_most_15_significant_digits(double value, string json)
    {
        var bag = new QenParam();
        bag.putObj("v", value);
        Assert.Equal("{\"v\":" + json + "}", bag.toJson());
        // Compared with the parsed text and not with value, because rounding has dropped digits
        // from cases such as 1.0 / 3. NaN as the default makes a failed read show up.
        Assert.Equal(double.Parse(json, System.Globalization.CultureInfo.InvariantCulture), new QenParam(bag.toJson()).get("v", double.NaN));
        Assert.Equal(json, new Sample { exact = value }.get("exact"));
        // Read from JSON text into the text map, a number keeps the same form.
        Assert.Equal(json, new QenParam("{\"v\":" + value.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "}").get("v"));
        // A float keeps its own shortest form, not the longer one of the double it widens to.
        if (value is 0.1) Assert.Equal("\"ratio\":0.1", Regex.Match(new Sample { ratio = 0.1f }.toJson(), "\"ratio\":[^,]*").Value);
    }

    /// <summary>
    /// The last two ids lie beyond 2^53, where a double can no longer hold each whole number, so
    /// passing through a double would change their digits. 9223372036854775807 is also the largest
    /// long.
    /// </summary>
    [Theory]
    [InlineData("1374740944131310")]
    [InlineData("9223372036854775807")]
    [InlineData("-12345678901234567")]
    public void A_long_id_sent_as_a_number_keeps_every_digit_as_text(string id)
    {
        Assert.Equal(id, new PlatformInfo("{\"qengid\":" + id + "}").qengid);
        Assert.Equal(id, new QenParam("{\"id\":" + id + "}").get("id"));
        // A long property must take the digits directly as well; the same id is parsed here for
        // the comparison.
        Assert.Equal(long.Parse(id, System.Globalization.CultureInfo.InvariantCulture), new Sample("{\"big\":" + id + "}").big);
        Assert.Equal("{\"id\":\"" + id + "\"}", new QenParam("{\"id\":" + id + "}").toJson());
    }

    /// <summary>
    /// Each row is a property, the JSON given to it and the value expected. Fractions are cut
    /// toward zero for an int (-2.9 gives -2), but 2.5 for a long gives 0. A text that cannot be
    /// converted gives the type's zero value, enum names match in any case, and an array given to a
    /// text property gives an empty text.
    /// </summary>
    public static IEnumerable<object[]> Conversions() => new[]
    {
        new object[] { "number", "2.9", 2 },
        new object[] { "number", "-2.9", -2 },
        new object[] { "number", "\"12\"", 12 },
        new object[] { "number", "\"x\"", 0 },
        new object[] { "big", "\"99\"", 99L },
        new object[] { "big", "2.5", 0L },
        new object[] { "ratio", "\"x\"", 0f },
        new object[] { "exact", "\"0.5\"", 0.5 },
        new object[] { "flag", "\"TRUE\"", true },
        new object[] { "flag", "\"1\"", true },
        new object[] { "flag", "\"yes\"", false },
        new object[] { "flag", "1", true },
        new object[] { "flag", "2", false },
        new object[] { "flag", "{}", false },
        new object[] { "kind", "\"large\"", EKind.Large },
        new object[] { "kind", "\"1\"", EKind.Small },
        new object[] { "kind", "\"what\"", EKind.None },
        new object[] { "kind", "7", EKind.Large },
        new object[] { "text", "{\"a\":1}", "{\"a\":1}" },
        new object[] { "text", "12", "12" },
        new object[] { "text", "false", "False" },
        new object[] { "text", "[1]", "" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Values_are_converted_to_the_property_type(string property, string json, object expected)
    {
        var s = new Sample("{\"" + property + "\":" + json + "}");
        Assert.Equal(expected, typeof(Sample).GetProperty(property)!.GetValue(s));
        // A matched member stays out of the text map even when its conversion fell back to a zero
        // value.
        Assert.Empty(s.getDictionary());
    }

    [Fact]
    public void Records_and_lists_are_filled_and_an_unconvertible_member_is_logged()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        // One text with several cases: a number for a text property, a non-object among the users,
        // mixed elements among the numbers, a date, and a key in another case.
        var s = new Sample("{\"user\":{\"uid\":123},\"users\":[{\"uid\":\"a\"},5],\"numbers\":[1,\"2\",\"x\",null],\"when\":\"2020\",\"NUMBER\":4}");
        Assert.Equal("123", s.user!.uid);
        Assert.True(s.user.IsAvail());
        // The 5 is no object but still yields a user, one with a null uid, so positions in the
        // list are kept.
        Assert.Equal(new[] { "a", null }, s.users!.Select(u => u.uid));
        // "2" is parsed, "x" becomes 0 and null is skipped, so four elements give three numbers.
        Assert.Equal(new[] { 1, 2, 0 }, s.numbers);
        Assert.Equal(4, s.number);
        // No property can take a date: logged, and the member goes to the map.
        Assert.True(logs.Contains("QenJson not surpport type: System.DateTime"));
        Assert.Equal("2020", s.getDictionary()["when"]);

        // A list property cannot take a value that is no array: logged, and the member is dropped.
        var wrong = new Sample("{\"numbers\":5}");
        Assert.Null(wrong.numbers);
        // The message holds the record's JSON at that moment, beginning with number because text
        // is null, followed by the offending value 5.
        Assert.Contains(logs.entries, e => e.message.StartsWith("QenJson SetValue({\"number\":0,", StringComparison.Ordinal) && e.message.Contains("}, 5) err: "));
        // Unlike the date above, the failed list member does not fall back to the text map.
        Assert.Empty(wrong.getDictionary());
    }

    [Fact]
    public void Object_map_entries_are_written_by_their_type_and_others_logged()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var p = new QenParam();
        p.putObj("bag", new QenParam("{\"a\":\"b\"}"));
        p.putObj("list", new List<bool> { true });
        p.putObj("kind", EKind.Small);
        // A DateTime has no written form, so the entry is left out whole, key included, and the
        // JSON around it stays valid.
        p.putObj("stamp", DateTime.UnixEpoch);
        Assert.Equal("{\"bag\":{\"a\":\"b\"},\"list\":[true],\"kind\":1}", p.toJson());
        Assert.True(logs.Contains("\nQenJson not surpport type: System.DateTime"));
    }

    [Fact]
    public void Texts_are_written_with_their_escapes_and_stay_valid_JSON()
    {
        var text = "\\ \" \b \t \n \f \r 你好 / \u0001";
        var json = new QenParam().put("t", text).toJson();
        Assert.Equal("{\"t\":\"\\\\ \\\" \\b \\t \\n \\f \\r 你好 / \\u0001\"}", json);
        // System.Text.Json reads the text first, so a mistake shared by the writer and reader
        // under test would still be noticed.
        Assert.Equal(text, JsonDocument.Parse(json).RootElement.GetProperty("t").GetString());
        Assert.Equal(text, new QenParam(json).get("t"));
    }

    [Fact]
    public void A_broken_object_text_throws_and_adds_to_what_the_record_holds_otherwise()
    {
        // ThrowsAny also accepts types derived from JsonException, which is what the parser throws
        // for malformed text; Throws would demand the exact type.
        Assert.ThrowsAny<JsonException>(() => new QenParam("{\"a\":"));
        var p = new QenParam("{\"a\":\"1\"}");
        // Reading into a filled record keeps "a", adds "b", and leaves nothing to read for the
        // null "c".
        p.fromJson("{\"b\":\"2\",\"c\":null}");
        Assert.Equal(("1", "2", null), (p.get("a"), p.get("b"), p.get("c")));
    }

    [Fact]
    public void Key_marks_choose_the_reading_and_writing_keys()
    {
        // "uid" is the second key of id, "nick" the reading key of name, and "level" is the
        // property's own name because its mark concerns writing alone.
        var m = new Marked("{\"uid\":\"1\",\"nick\":\"n\",\"level\":\"3\",\"secret\":\"s\",\"shown\":\"x\",\"kept\":\"k\"}");
        Assert.Equal(("1", "n", "3", null, null, "k"), (m.id, m.name, m.level, m.secret, m.shown, m.kept));
        Assert.Equal("s", m.getDictionary()["secret"]);
        Assert.Equal("1", new Marked("{\"user_id\":\"1\"}").id);
        // Written: the first both-ways key, the name of a reading-only mark, the writing key; then the maps,
        // whose "shown" (which the property may not read) takes the written property's place.
        m.shown = "y";
        // "kept" is missing because its mark stops writing, and "secret" comes last because just
        // the text map supplies it.
        Assert.Equal("{\"user_id\":\"1\",\"name\":\"n\",\"lvl\":\"3\",\"shown\":\"x\",\"secret\":\"s\"}", m.toJson());
    }
}
