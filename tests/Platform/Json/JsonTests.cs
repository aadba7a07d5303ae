/*
 * Pins down the text that Json writes, what it accepts when reading, and the wording and position
 * of its errors. The small record classes at the top each supply shapes the tests need, such as
 * inheritance, nesting, opaque values or a missing parameterless constructor. Tests mostly write a
 * record and compare the exact text, read text back and compare fields, or expect a
 * JsonFormatException and check its line, column, source and detail. Lines and columns count from
 * 1 throughout, and columns count characters.
 */
using Platform.Json;
using Xunit;

namespace Tests.Platform.Json;

// Inside this namespace a bare "Json" would name the namespace itself.
using Json = global::Platform.Json.Json;

/// <summary>
/// Stands for a value that has no JSON form of its own. A field of this type is written as null
/// even when it holds an object, and reading skips whatever the text has for it, so the
/// initializer's value with id 7 stays.
/// </summary>
[JsonOpaque]
public sealed class FakeSprite
{
    public int id = 7;
}

public class Progress
{
    public int level;
    public float exp;
}

/// <summary>
/// Holds an inherited field, which must come out before the fields of the derived class.
/// </summary>
public class RecordBase
{
    public int version = 1;
}

/// <summary>
/// The initializers matter here: a member missing from the text keeps its initial value, while an
/// explicit null replaces it for strings, records, lists and arrays. The declaration order is part
/// of the expected text, so moving or adding a field changes the assertions.
/// </summary>
public class Profile : RecordBase
{
    /// <summary>
    /// Static, so it must not appear in the written text.
    /// </summary>
    public static int created = 5;
    public string? name = "新玩家";
    public int level = 1;
    public float exp;
    public bool vip;
    public DateTime refreshTime;
    public Progress progress = new();
    public List<Progress> details = [];
    public List<float> values = [1.5f];
    public int[] slots = [-1, -1];
    public List<string?>? tags;
    public FakeSprite? sprite = new();
    public List<FakeSprite>? sprites;
}

public class Player
{
    public string? name;
    public Basic basicData = new();

    /// <summary>
    /// Nested so that error messages can be checked for the qualified name Player.Basic.
    /// </summary>
    public class Basic
    {
        public int level = 1;
        public float exp;
    }
}

public class Numbers
{
    public long big;
    public double precise;
}

public class Node
{
    public int value;
    public Node? next;
}

/// <summary>
/// A field of a type the serializer refuses. The refusal must name the field and its class.
/// </summary>
public class WithDictionary
{
    public Dictionary<string, int> map = [];
}

/// <summary>
/// Has no parameterless constructor, so it can be written but not created while reading.
/// </summary>
public class NoDefaultConstructor(int level)
{
    public int level = level;
}

public class JsonTests
{
    [Fact]
    public void Record_is_written_compactly_with_every_field_in_declaration_order_base_first()
    {
        var profile = new Profile
        {
            name = "玩家\"一\"\\",
            level = 3,
            exp = 65.01588f,
            vip = true,
            refreshTime = new DateTime(2024, 5, 6, 7, 8, 9),
            details = [new Progress { level = 2, exp = 5f }],
            values = [0.1f, -3.5f],
        };

        // Besides the order, this shows that the static field is absent, that sprite is null
        // although it holds an object, that quotes and backslashes are escaped while Chinese text
        // is not, and that whole floats keep a decimal point, as in 5.0.
        Assert.Equal(
            "{\"version\":1,\"name\":\"玩家\\\"一\\\"\\\\\",\"level\":3,\"exp\":65.01588,\"vip\":true," +
            "\"refreshTime\":\"2024-05-06T07:08:09\",\"progress\":{\"level\":0,\"exp\":0.0}," +
            "\"details\":[{\"level\":2,\"exp\":5.0}],\"values\":[0.1,-3.5],\"slots\":[-1,-1]," +
            "\"tags\":null,\"sprite\":null,\"sprites\":null}",
            Json.Write(profile));
    }

    [Fact]
    public void Utf8_output_has_no_byte_order_mark_and_keeps_chinese_and_control_characters_valid()
    {
        var player = new Player { name = "塔防\n\u0001<&>" };

        byte[] bytes = Json.WriteUtf8(player);

        // A byte order mark would put 0xEF at the front instead of the brace.
        Assert.Equal((byte)'{', bytes[0]);
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        Assert.Equal(Json.Write(player), text);
        Assert.Contains("\"塔防\\n\\u0001<&>\"", text);
        Assert.Equal(player.name, Json.Read<Player>(text).name);
    }

    /// <summary>
    /// The digits are the shortest that identify the value, always with a decimal point. 123456789f
    /// is really stored as 123456792, and 123456790.0 is enough to find that float again. Values
    /// JSON has no number for, NaN and the infinities, are written as strings.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(-0f, "-0.0")]
    [InlineData(5f, "5.0")]
    [InlineData(65.01588f, "65.01588")]
    [InlineData(21.671959f, "21.671959")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-3.5f, "-3.5")]
    [InlineData(123456789f, "123456790.0")]
    [InlineData(1e20f, "1.0E+20")]
    [InlineData(1e-7f, "1.0E-07")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.Epsilon, "1.0E-45")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void Floats_have_a_decimal_point_and_read_back_bit_for_bit(float value, string text)
    {
        Assert.Equal(text, Json.Write(value));
        // Compares bits because ordinary equality treats -0 and 0 as the same and would miss a
        // lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Json.Read<float>(text)));
    }

    /// <summary>
    /// 0.30000000000000004 needs all 17 significant digits: one digit fewer would read back as 0.3,
    /// a different double.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(5.0, "5.0")]
    [InlineData(1e300, "1.0E+300")]
    [InlineData(0.30000000000000004, "0.30000000000000004")]
    [InlineData(double.NaN, "\"NaN\"")]
    public void Doubles_have_a_decimal_point_and_read_back_exactly(double value, string text)
    {
        Assert.Equal(text, Json.Write(value));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(Json.Read<double>(text)));
    }

    [Fact]
    public void Random_finite_floats_round_trip_through_a_record_as_valid_numbers()
    {
        // The fixed seed makes the same sequence of values on every run, so a failure can be
        // repeated.
        var random = new Random(1234);
        for (int i = 0; i < 5000; i++)
        {
            float value;
            // Next gives 31 random bits without the sign, and Next(2) shifted by 31 supplies the
            // sign bit, so tiny, huge and negative values all turn up. The loop draws again for
            // NaN and infinity, which are written as strings, not numbers.
            do value = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31));
            while (!float.IsFinite(value));

            string text = Json.Write(new Progress { exp = value });
            // Cuts out the bare number: 6 is the length of "exp": with its quotes and colon, and
            // ^1 drops the closing brace. This relies on exp being the last field, as in
            // {"level":0,"exp":5.0}, which gives 5.0.
            string number = text[(text.IndexOf("\"exp\":", StringComparison.Ordinal) + 6)..^1];
            Assert.Contains('.', number);
            Assert.True(double.TryParse(number, System.Globalization.CultureInfo.InvariantCulture, out _), number);
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Json.Read<Progress>(text).exp));
        }
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so 1234500 ticks are 0.12345 seconds. The fraction is written
    /// without trailing zeros, and left out altogether when it is zero.
    /// </summary>
    public static TheoryData<DateTime, string> Dates => new()
    {
        { default, "\"0001-01-01T00:00:00\"" },
        { new DateTime(2024, 1, 2, 3, 4, 5), "\"2024-01-02T03:04:05\"" },
        { new DateTime(2024, 12, 31, 23, 59, 58).AddTicks(1234500), "\"2024-12-31T23:59:58.12345\"" },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Date_times_are_iso_strings_without_zone(DateTime value, string text)
    {
        Assert.Equal(text, Json.Write(value));
        Assert.Equal(value, Json.Read<DateTime>(text));
    }

    /// <summary>
    /// Compares the texts of two writes, which covers each written field at once, including the
    /// NaN, without needing an Equals on Profile. The values are picked from the edges: a
    /// single-digit tick count, the integer limits, an empty list, and a list holding null and an
    /// empty string.
    /// </summary>
    [Fact]
    public void A_written_record_reads_back_to_the_same_text()
    {
        var profile = new Profile
        {
            name = null,
            exp = 21.671959f,
            refreshTime = new DateTime(2023, 3, 4, 5, 6, 7).AddTicks(5),
            progress = new Progress { level = 9, exp = float.NaN },
            details = [new Progress(), new Progress { level = int.MinValue, exp = 1e-7f }],
            values = [],
            slots = [3, -1, int.MaxValue],
            tags = ["攻击", null, ""],
        };
        string text = Json.Write(profile);

        Profile read = Json.Read<Profile>(text, "PlayerData.json");

        Assert.Equal(text, Json.Write(read));
        Assert.Equal(int.MinValue, read.details[1].level);
        Assert.Equal(new DateTime(2023, 3, 4, 5, 6, 7).AddTicks(5), read.refreshTime);
    }

    [Fact]
    public void Reading_takes_any_order_keeps_defaults_for_missing_members_and_skips_unknown_and_opaque_values()
    {
        // Members come in a different order than declared, and the unknown ones hold nested arrays
        // and objects. Skipping must stop at the matching bracket, or the members that follow
        // would be lost.
        const string text = """
            {"unknownObject":{"x":[1,{"y":[2,{"z":null}]}]},"exp":2.5,"name":null,
             "unknownArray":[[1],{"a":"b"},[]],"details":[{"exp":1,"level":4}],"values":[],
             "unknown":"s","sprite":{"id":99},"sprites":[{"id":1}],"level":2}
            """;

        Profile read = Json.Read<Profile>(text);

        Assert.Equal(2.5f, read.exp);
        Assert.Null(read.name);
        Assert.Equal(2, read.level);
        // Not in the text, so the base class initializer's 1 remains. The same rule explains slots
        // and progress below.
        Assert.Equal(1, read.version);
        Assert.NotNull(read.progress);
        Assert.Equal(0, read.progress.level);
        Assert.Equal((4, 1f), (read.details.Single().level, read.details.Single().exp));
        Assert.Empty(read.values);
        Assert.Equal([-1, -1], read.slots);
        Assert.Null(read.tags);
        // The text offers id 99, but the opaque value is skipped and the initial object stays.
        Assert.Equal(7, read.sprite!.id);
        // Opacity also covers a list of opaque elements: the array in the text is ignored and the
        // field keeps its null.
        Assert.Null(read.sprites);
        Assert.Equal(default, read.refreshTime);
    }

    /// <summary>
    /// The counterpart of a missing member: all three fields start out non-null, and an explicit
    /// null overrides that.
    /// </summary>
    [Fact]
    public void Null_makes_a_record_or_list_absent_and_a_byte_order_mark_is_accepted()
    {
        Profile read = Json.Read<Profile>("\uFEFF{\"progress\":null,\"details\":null,\"slots\":null}");

        Assert.Null(read.progress);
        Assert.Null(read.details);
        Assert.Null(read.slots);
    }

    [Fact]
    public void Syntax_error_reports_line_and_column_of_the_offending_token()
    {
        const string text = "{\n  \"level\": 3\n  \"exp\": 1.0\n}";

        var error = Assert.Throws<JsonFormatException>(() => Json.Read<Progress>(text, "save.json"));

        Assert.Equal((3, 3), (error.Line, error.Column));
        Assert.Equal("save.json", error.Source);
        Assert.StartsWith("save.json: line 3, column 3: invalid JSON: ", error.Message);
    }

    [Theory]
    [InlineData("{\"level\":3,", 1, 12)]
    [InlineData("{\n  \"level\": 3,\n\n", 2, 14)]
    [InlineData("{\"name\":\"abc", 1, 13)]
    [InlineData("{\"level\":3}}", 1, 12)]
    [InlineData("{\"level\":3,}", 1, 12)]
    [InlineData("{\n\"level\":\n// note\n3}", 3, 1)]
    [InlineData("   ", 1, 4)]
    public void Truncated_or_malformed_text_is_a_positioned_format_error(string text, int line, int column)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.Read<Progress>(text, "save.json"));

        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.StartsWith($"save.json: line {line}, column {column}: ", error.Message);
    }

    [Fact]
    public void Type_error_names_field_and_record_and_counts_columns_in_characters()
    {
        const string text = "{\n  \"name\": \"玩家\",\n  \"basicData\": {\"名字\": 1, \"level\": \"高\"}\n}";

        var error = Assert.Throws<JsonFormatException>(() => Json.Read<Player>(text, "save.json"));

        Assert.Equal(
            "save.json: line 3, column 35: expected an integer for field 'level' of Player.Basic, found the string \"高\"",
            error.Message);
        Assert.Equal((3, 35), (error.Line, error.Column));
    }

    /// <summary>
    /// Integers must be written without a fraction or exponent, so even 1e2 is refused. 2147483648
    /// is one above the largest 32-bit integer, and 1e39 exceeds the largest float, about 3.4E+38.
    /// The last two cases fail at the root, where there is no field to name.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":1.5}", "expected an integer for field 'level' of Progress, found the number 1.5")]
    [InlineData("{\"level\":1e2}", "expected an integer for field 'level' of Progress, found the number 1e2")]
    [InlineData("{\"level\":2147483648}", "the number 2147483648 for field 'level' of Progress is out of range for a 32-bit integer")]
    [InlineData("{\"level\":null}", "expected an integer for field 'level' of Progress, found null")]
    [InlineData("{\"level\":true}", "expected an integer for field 'level' of Progress, found true")]
    [InlineData("{\"exp\":\"5\"}", "expected a number for field 'exp' of Progress, found the string \"5\"")]
    [InlineData("{\"exp\":1e39}", "the number 1e39 for field 'exp' of Progress is out of range for a 32-bit float")]
    [InlineData("{\"exp\":[]}", "expected a number for field 'exp' of Progress, found an array")]
    [InlineData("[]", "the text is not a JSON object for Progress: found an array")]
    [InlineData("null", "the text is not a JSON object for Progress: found null")]
    public void Values_that_do_not_fit_the_field_are_errors(string text, string detail)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.Read<Progress>(text));

        Assert.Equal(detail, error.Detail);
        // No source name was passed, so the message starts directly with the line.
        Assert.Equal($"line {error.Line}, column {error.Column}: {detail}", error.Message);
    }

    /// <summary>
    /// Errors name the class that directly holds the field: a bad level inside details is blamed on
    /// Progress, not on Profile. A bad list item is described as an element of the field.
    /// </summary>
    [Theory]
    [InlineData("{\"vip\":1}", "expected true or false for field 'vip' of Profile, found the number 1")]
    [InlineData("{\"name\":5}", "expected a string for field 'name' of Profile, found the number 5")]
    [InlineData("{\"refreshTime\":\"yesterday\"}", "expected a date-time string (ISO 8601) for field 'refreshTime' of Profile, found the string \"yesterday\"")]
    [InlineData("{\"slots\":[1,null]}", "expected an integer for an element of field 'slots' of Profile, found null")]
    [InlineData("{\"details\":[{\"level\":\"x\"}]}", "expected an integer for field 'level' of Progress, found the string \"x\"")]
    [InlineData("{\"details\":{}}", "expected a JSON array for field 'details' of Profile, found an object")]
    [InlineData("{\"progress\":[]}", "expected a JSON object for field 'progress' of Profile, found an array")]
    public void Values_that_do_not_fit_other_field_types_are_errors(string text, string detail)
    {
        Assert.Equal(detail, Assert.Throws<JsonFormatException>(() => Json.Read<Profile>(text)).Detail);
    }

    [Fact]
    public void Long_and_double_fields_keep_their_full_range()
    {
        var numbers = new Numbers { big = long.MinValue, precise = 0.1 + 0.2 };

        Numbers read = Json.Read<Numbers>(Json.Write(numbers));

        Assert.Equal(long.MinValue, read.big);
        Assert.Equal(0.1 + 0.2, read.precise);
        // One above long.MaxValue: it must be refused, not wrapped round to a negative number.
        Assert.Equal(
            "the number 9223372036854775808 for field 'big' of Numbers is out of range for a 64-bit integer",
            Assert.Throws<JsonFormatException>(() => Json.Read<Numbers>("{\"big\":9223372036854775808}")).Detail);
    }

    [Fact]
    public void Split_array_keeps_each_element_raw_text_and_start_position()
    {
        const string text = "[ {\"a\": [1, 2]} ,\n  \"s\\\"x\", 3.5,null,\n\ttrue ]";

        IReadOnlyList<JsonArrayElement> elements = Json.SplitArray(text, "towers.json");

        Assert.Equal(["{\"a\": [1, 2]}", "\"s\\\"x\"", "3.5", "null", "true"], elements.Select(e => e.Text));
        // Positions are those of the element's first character in the whole text. The tab before
        // true counts as one column, which puts true at column 2.
        Assert.Equal([(1, 3), (2, 3), (2, 11), (2, 15), (3, 2)], elements.Select(e => (e.Line, e.Column)));
        Assert.Equal([0, 1, 2, 3, 4], elements.Select(e => e.Index));
        Assert.All(elements, e => Assert.Equal("towers.json", e.Source));
        Assert.Empty(Json.SplitArray(" [ ] "));
    }

    [Theory]
    [InlineData("[\n  {\"level\": 1},\n  {\"level\": 2.5}\n]", 1, 3, 13, "expected an integer for field 'level' of Progress, found the number 2.5")]
    [InlineData("[{\"a\":0},{\"level\":\"x\"}]", 1, 1, 19, "expected an integer for field 'level' of Progress, found the string \"x\"")]
    [InlineData("[{\"level\": 1,\n  \"exp\": \"fast\"}]", 0, 2, 10, "expected a number for field 'exp' of Progress, found the string \"fast\"")]
    [InlineData("[{},\n null]", 1, 2, 2, "element 1 is not a JSON object for Progress: found null")]
    public void Element_errors_report_the_position_in_the_original_text(string text, int index, int line, int column, string detail)
    {
        JsonArrayElement element = Json.SplitArray(text, "towers.json")[index];

        var error = Assert.Throws<JsonFormatException>(() => Json.ReadElement<Progress>(element));

        Assert.Equal((line, column, "towers.json"), (error.Line, error.Column, error.Source));
        Assert.Equal($"towers.json: line {line}, column {column}: {detail}", error.Message);
    }

    [Fact]
    public void Elements_read_as_records()
    {
        IReadOnlyList<JsonArrayElement> elements = Json.SplitArray("[{\"level\":3,\"exp\":0.5,\"extra\":[1]},{}]");

        Progress first = Json.ReadElement<Progress>(elements[0]);

        Assert.Equal((3, 0.5f), (first.level, first.exp));
        // An empty object is a valid record and leaves the fields at their defaults.
        Assert.Equal(0, Json.ReadElement<Progress>(elements[1]).level);
    }

    [Theory]
    [InlineData("{\"a\":[1]}", 1, 1, "the text is not a JSON array")]
    [InlineData("\n  \"text\"", 2, 3, "the text is not a JSON array")]
    [InlineData("", 1, 1, "the text is empty, expected a JSON array")]
    public void Split_array_rejects_text_that_is_not_an_array(string text, int line, int column, string detail)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.SplitArray(text, "enemies.json"));

        Assert.Equal($"enemies.json: line {line}, column {column}: {detail}", error.Message);
    }

    /// <summary>
    /// The fault may lie in a later element or after the closing bracket, yet SplitArray itself
    /// must throw, before any element is read. In the last case the second array starts at column
    /// 5.
    /// </summary>
    [Theory]
    [InlineData("[1,\n2,,3]", 2, 3)]
    [InlineData("[{\"a\":1},\n {\"b\":", 2, 7)]
    [InlineData("[1] [2]", 1, 5)]
    public void Split_array_checks_the_syntax_of_the_whole_text(string text, int line, int column)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.SplitArray(text, "enemies.json"));

        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.Contains("invalid JSON", error.Message);
    }

    /// <summary>
    /// Null is allowed as an element and stays null in the result, unlike a number, which is
    /// refused with the position of that element.
    /// </summary>
    [Fact]
    public void String_arrays_read_with_nulls_and_reject_other_shapes()
    {
        Assert.Equal(["攻击", null, "防御 \"x\""], Json.ReadStringArray("[\"攻击\", null, \"防御 \\\"x\\\"\"]"));
        Assert.Equal("[\"攻击\",null]", Json.Write(new List<string?> { "攻击", null }));

        Assert.Equal(
            "buffs.json: line 1, column 1: the text is not a JSON array: found an object",
            Assert.Throws<JsonFormatException>(() => Json.ReadStringArray("{}", "buffs.json")).Message);
        Assert.Equal(
            "buffs.json: line 1, column 7: expected a string for an element of the array, found the number 1",
            Assert.Throws<JsonFormatException>(() => Json.ReadStringArray("[\"a\", 1]", "buffs.json")).Message);
    }

    [Fact]
    public void Types_without_a_json_form_are_rejected_clearly_not_written_as_empty_objects()
    {
        var dictionary = Assert.Throws<NotSupportedException>(() => Json.Write(new WithDictionary()));
        Assert.Contains("Field 'map' of WithDictionary", dictionary.Message);

        var constructor = Assert.Throws<NotSupportedException>(() => Json.Read<NoDefaultConstructor>("{\"level\":1}"));
        Assert.Contains("NoDefaultConstructor has no public parameterless constructor", constructor.Message);
        // Writing needs no constructor, so the type refused for reading above is still written
        // normally.
        Assert.Equal("{\"level\":4}", Json.Write(new NoDefaultConstructor(4)));
    }

    [Fact]
    public void Deep_chains_round_trip_and_a_reference_cycle_fails_instead_of_overflowing()
    {
        var head = new Node { value = 0 };
        Node tail = head;
        // The inner assignment links the new node to the old tail, then tail moves on to it, so
        // tail ends as the node with value 63.
        for (int i = 1; i < 64; i++) tail = tail.next = new Node { value = i };

        Node read = Json.Read<Node>(Json.Write(head));
        int count = 0;
        for (Node? n = read; n is not null; n = n.next) Assert.Equal(count++, n.value);
        Assert.Equal(64, count);

        // Links the last node back to the first. The write must end in an exception that can be
        // caught, as a real stack overflow would end the whole test process.
        tail.next = head;
        Assert.Throws<InvalidOperationException>(() => Json.Write(head));
    }
}
