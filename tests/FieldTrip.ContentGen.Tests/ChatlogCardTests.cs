/*
 * Checks the conversation log's topics and the cards made from them. The topics come from the
 * shared Repo.Sources; one test compares their ids in order, one looks for both language outputs
 * in the Planner's plan, and one renders a topic in both languages.
 */
using FieldTrip.ContentGen.Generation;
using FieldTrip.ContentGen.Glossary;

namespace FieldTrip.ContentGen.Tests;

public class ChatlogCardTests
{
    [Fact]
    public void The_topics_are_the_conversation_logs_in_its_order()
    {
        // Compared as a sequence, so a topic added, dropped or moved fails the test.
        Assert.Equal(
            ["watershed", "anthracite", "barge", "furnace", "brownfields", "confluence", "dep", "epa", "eroding", "fishladder", "geoSurvey",
             "groundwater", "landfill", "packet", "quarry", "shad", "tributary", "smelters", "spawning", "sox", "superfund"],
            Repo.Sources.Topics.Select(t => t.Id));
    }

    [Fact]
    public void Every_topic_gets_an_english_and_a_spanish_card()
    {
        var outputs = new Planner(Repo.Sources, Repo.Fonts, () => "ffmpeg").Plan().Select(i => i.Output).ToHashSet();
        Assert.All(Repo.Sources.Topics, t =>
        {
            Assert.Contains($"chatlog/{t.Id}EN.png", outputs);
            Assert.Contains($"chatlog/{t.Id}SP.png", outputs);
        });
    }

    [Fact]
    public void A_topics_english_and_spanish_cards_differ()
    {
        var topic = Repo.Sources.Topics.Single(t => t.Id == "watershed");
        // Pins the two titles first, so the renderings below start from texts known to differ.
        Assert.Equal(("Watershed", "Cuenca hidrográfica"), (topic.English, topic.Spanish));
        using var en = ChatlogCardRenderer.Render(topic, ChatlogCardRenderer.English, Repo.Fonts);
        using var sp = ChatlogCardRenderer.Render(topic, ChatlogCardRenderer.Spanish, Repo.Fonts);
        Assert.Equal((512, 320), (en.Width, en.Height));
        Assert.Equal((512, 320), (sp.Width, sp.Height));
        // Both sizes are already known to be equal, so a difference here lies in the pixels.
        Assert.NotEqual(en.Bytes, sp.Bytes);
    }
}
