/*
 * Reads a three-row glossary from a string against a temporary content folder that holds only one
 * of the two pictures the rows name. The one real picture is copied from the shipped content, so
 * its width can be checked. The log's warnings are gathered from before the read, and the folder
 * is deleted even when an assertion fails.
 */
using FieldTrip.Engine.Logging;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.TermLinks;

public class GlossaryPictureTests
{
    [Fact]
    public void A_missing_picture_is_named_once_when_the_glossary_is_read_and_the_item_keeps_its_texts()
    {
        var root = Path.Combine(Path.GetTempPath(), "fieldtrip-glossary-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "generated", "glossary"));
        try
        {
            File.Copy(Path.Combine(ShippedStation.ContentRoot(), "generated", "glossary", "dam.png"), Path.Combine(root, "generated", "glossary", "dam.png"));
            using var log = new EngineLog();
            var warnings = new List<string>();
            log.MessageReceived += e => { if (e.Type == LogType.Warning) warnings.Add(e.Message); };

            var items = GlossaryList.Read(
                "id;name;description;picture\n" +
                "dam;\"term_dam\";\"term_dam_about\";glossary/dam.png\n" +
                "weir;\"term_weir\";\"term_weir_about\";glossary/weir.png\n" +
                "lock;\"term_lock\";\"term_lock_about\"\n", root, log);

            Assert.Equal(["dam", "weir", "lock"], items.Select(i => i.LinkID));
            Assert.Equal(["generated/glossary/dam.png", "generated/glossary/weir.png", null], items.Select(i => i.Sprite?.TexturePath));
            // The weir sprite exists and keeps its path but has width 0, as its file is absent.
            // Take(2) leaves out lock, whose Sprite is null.
            Assert.Equal([512, 0], items.Take(2).Select(i => i.Sprite!.Width));
            Assert.Equal("\"term_weir\"", items[1].Name);
            // Assert.Collection requires exactly two warnings in row order, so naming the weir
            // picture twice would fail.
            Assert.Collection(warnings,
                w => Assert.Contains("generated/glossary/weir.png of \"weir\"", w, StringComparison.Ordinal),
                w => Assert.Contains("\"lock\"", w, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
