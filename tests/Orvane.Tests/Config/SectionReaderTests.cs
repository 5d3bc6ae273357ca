/*
 * Runs LoadParamsFromXmlElement over small XML sections and checks both of its results: the
 * dictionary of parameters, and the log with its table of names and values. Section turns a string
 * into the element to read, and LogCapture collects the messages. The dictionary holds the values
 * in full, while the table masks those whose names mark them as secret.
 */
using System.Xml;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.Tests.Config;

public class SectionReaderTests
{
    /// <summary>
    /// The tests hand over elements that are already parsed, so no text is looked up under this
    /// root.
    /// </summary>
    private static readonly GameplayConfigLoader _loader = new(new ContentTextResources("unused"));

    [Fact]
    public void Comments_are_skipped_and_the_table_lists_each_parameter_in_document_order()
    {
        // The stale entry must be gone after the call: the dictionary ends up with this section's
        // parameters only.
        var args = new Dictionary<string, string> { ["stale"] = "1" };
        using LogCapture log = LogCapture.Begin();

        _loader.LoadParamsFromXmlElement(Section("<ball><!-- tuned --><mass>2.5</mass><radius>0.4</radius></ball>"), ref args);

        Assert.Equal(new[] { "mass", "radius" }, args.Keys);
        Assert.Equal("2.5", args["mass"]);
        string[] messages = log.Lines.Select(l => l.Message).ToArray();
        // The table is a single log message with its lines joined, and its rows count from 1. The
        // comment node takes no number.
        string table = string.Join(Environment.NewLine, new[]
        {
            " N | PARAM NAME                    | VALUE     |",
            " 1 | mass                          | 2.5       |",
            " 2 | radius                        | 0.4       |",
        });
        Assert.Equal(new[] { "> Try load params from 'ball' ...", table, "> 'ball' params succesful loaded!" }, messages);
        Assert.DoesNotContain(messages, m => m.Contains("tuned", StringComparison.Ordinal));
    }

    [Fact]
    public void Loose_text_inside_a_section_becomes_a_text_key()
    {
        var args = new Dictionary<string, string>();
        using LogCapture log = LogCapture.Begin();

        // The XML DOM keeps loose text as a node named #text, and the reader uses the node name as
        // the key.
        _loader.LoadParamsFromXmlElement(Section("<s>stray<mass>1</mass></s>"), ref args);

        Assert.Equal(new[] { "#text", "mass" }, args.Keys);
        Assert.Equal("stray", args["#text"]);
    }

    [Fact]
    public void A_section_without_parameters_says_so()
    {
        var args = new Dictionary<string, string>();
        using LogCapture log = LogCapture.Begin();

        _loader.LoadParamsFromXmlElement(Section("<empty><!-- nothing yet --></empty>"), ref args);

        Assert.Empty(args);
        // With no parameters there is no table and no success line, only this notice.
        Assert.Equal(new[] { "> Try load params from 'empty' ...", "empty - params not found!" }, log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Secret_parameters_are_masked_in_the_table_but_read_in_full()
    {
        var args = new Dictionary<string, string>();
        using LogCapture log = LogCapture.Begin();

        _loader.LoadParamsFromXmlElement(
            Section("<db><db_password>hunter2</db_password><TransportKey>K3Y-9</TransportKey><client_secret>s3cr3t</client_secret><db_host>10.0.0.1</db_host></db>"),
            ref args);

        Assert.Equal("hunter2", args["db_password"]);
        Assert.Equal("K3Y-9", args["TransportKey"]);
        string all = string.Join("\n", log.Lines.Select(l => l.Message));
        Assert.DoesNotContain("hunter2", all);
        Assert.DoesNotContain("K3Y-9", all);
        Assert.DoesNotContain("s3cr3t", all);
        // The host is not a secret name, so its value stays readable in the log.
        Assert.Contains("10.0.0.1", all);
        // The mask has eight characters for a value of seven, so it does not give away the length.
        Assert.Contains(" 1 | db_password                   | ********  |", all);
    }

    /// <summary>
    /// Malformed XML throws here, and a document that loads has a root element, so the result is
    /// not null.
    /// </summary>
    private static XmlElement Section(string xml)
    {
        var document = new XmlDocument();
        document.LoadXml(xml);
        return document.DocumentElement!;
    }
}
