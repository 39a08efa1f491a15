/*
 * Checks that the notice takes its words from the host's sheet in the chosen language and draws
 * them across the middle of the picture. The localization state is static, so it is pointed at
 * this test's host before the text is read, and cleared in the finally block so that later tests
 * do not meet a disposed host.
 */
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Desktop.Tests.Window;

/// <summary>The line the window shows while quitting waits for answers on their way.</summary>
[Collection(GpuCollection.Name)]
public sealed class SavingNoticeTests(GpuFixture gpu)
{
    [DisplayTheory]
    [InlineData("English", "Saving your answers…")]
    [InlineData("Spanish", "Guardando tus respuestas…")]
    public void The_notice_speaks_the_participants_language_and_is_drawn_in_the_middle(string language, string text)
    {
        using var host = new GameHost(HostOptions.ForTests(contentRoot: FieldTrip.Desktop.Tests.Content.ShippedContentTests.ContentRoot()));
        using var notice = new SavingNotice(host);
        LocalizationSystem.Host = host;
        LocalizationSystem.isInit = false; // read this host's sheet
        LocalizationSystem.language = language;
        try
        {
            Assert.Equal(text, notice.Text);
            var pixels = gpu.Render(640, 360, () => notice.Draw(640, 360));
            var lit = 0;
            // Rows 160 to 199 are the 40 around the middle of a picture 360 high.
            for (var x = 0; x < 640; x++)
                for (var y = 160; y < 200; y++)
                    if (pixels[x, y].R > 200) lit++;
            Assert.True(lit > 200, $"{lit} light pixels across the middle");
            // A dark corner shows that the light pixels are the text and not a picture that is
            // bright all over.
            Assert.True(pixels[10, 10].R < 40);
        }
        finally
        {
            (LocalizationSystem.language, LocalizationSystem.Host, LocalizationSystem.isInit) = (null, null, false);
        }
    }
}
