using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;
using FieldTrip.Tour.Tests.Interaction;

namespace FieldTrip.Tour.Tests.Localization;

/// <summary>
/// At the first station the participant switches language on the narration box while Kova is
/// speaking: Kova goes on in that language from the sentence reached, as the narration and the
/// menus do, instead of speaking the other language beside them.
/// </summary>
[Collection(SharedStateCollection.Name)]
public sealed class KovaLanguageSwitchTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Kova_follows_a_language_switched_on_the_narration_at_the_sentence_reached(int continues)
    {
        using var station = new ShippedScene("UPPERDAM");
        station.Host.RunFor(2); // the box shows a moment and a half after the start
        var kova = station.Host.FindObjectOfType<kovaUD1>()!;
        var sentence = station.Get<Text>("Kova/DialogueBox/Sentence");
        for (var i = 0; i < continues; i++)
        {
            station.Click("Kova/DialogueBox/Continue");
            station.Host.RunFrames(2);
        }
        Assert.Equal(kova.sentencesEN[continues], sentence.Value);

        station.Click("Tour/Narration/Spanish");
        station.Host.RunFrames(2);
        Assert.Equal(kova.sentencesSP[continues], sentence.Value);
        Assert.Equal(continues == 2, station.Object("Kova/DialogueBox/Close").ActiveSelf);
        Assert.Equal(continues < 2, station.Object("Kova/DialogueBox/Continue").ActiveSelf);

        station.Click("Tour/Narration/English");
        station.Host.RunFrames(2);
        Assert.Equal(kova.sentencesEN[continues], sentence.Value);
    }
}
