/*
 * Checks that start-up stops at the consent popup, holds back analytics until it is answered, and
 * does not ask again at the next start. The constructor copies the shipped content to a temporary
 * folder, edits the region there and makes the engine use it, which must happen before
 * BuildFramework. Dispose removes the folder afterwards.
 */
using Highbar.Engine.Content;
using Highbar.Engine.Storage;
using ZelkGames.Framework;
using ZelkGames.Framework.GDPR;

namespace Highbar.Game.Tests.framework.gdpr;

/// <summary>The consent step inside the real start-up chain, in a consent region set through the framework settings.</summary>
public class ConsentChainTests : FrameworkTest
{
    /// <summary>
    /// A new name for each test instance, so a folder left by an earlier run is not in the way.
    /// </summary>
    private readonly string contentFolder = Path.Combine(Path.GetTempPath(), "highbar-consent-" + Guid.NewGuid().ToString("N"));

    public ConsentChainTests()
    {
        // The shipped content, with the framework settings placing the player in Germany.
        var shipped = new ContentLibrary();
        CopyTree(shipped.Root, contentFolder);
        string settingsPath = Path.Combine(contentFolder, ZelkFrameworkSettings.ContentPath);
        string text = File.ReadAllText(settingsPath).Replace("\"regionOverride\": \"\"", "\"regionOverride\": \"DE\"", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match, so this catches a settings
        // file whose wording has moved on.
        Assert.Contains("\"DE\"", text);
        File.WriteAllText(settingsPath, text);
        Runtime.UseContent(new ContentLibrary(contentFolder));
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The root is made separately,
        // for a tree without subfolders.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        base.Dispose();
        // A file still in use must not fail a test that has already passed.
        try { Directory.Delete(contentFolder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_chain_waits_for_the_answer_and_goes_on_when_the_popup_closes()
    {
        BuildFramework();
        var popups = PopupManagerBuilder.Build(Runtime.Content);
        Assert.IsType<ZelkGDPRService>(ZelkServices.GetService<IConsentService>());

        ZelkFramework.StartGDPR();
        // Gives the chain ample frames to run on by itself if it did not wait.
        Frames(120);
        var popup = Assert.IsType<PopupGDPR>(Assert.Single(popups.activePopups));
        Assert.False(ZelkFramework.IsGameReadyToStart);
        Assert.Empty(SinkEvents(ZelkGames.Framework.Analytics.TenjinWrapper.ServiceName)); // analytics wait for consent

        popup.overFifteenToggle!.toggle!.Flip();
        popup.consentConfirmToggle!.toggle!.Flip();
        popup.okButton!.Press();
        FramesUntil(() => ZelkFramework.IsGameReadyToStart);
        // The fallback of 1 makes a missing key fail, so the 0 must really have been stored.
        Assert.Equal(0, Prefs.GetInt(ZelkGDPRService.SHOULD_ASK_FOR_CONSENT, 1));
        Assert.Contains(ZelkGames.Framework.Analytics.TenjinWrapper.ConnectEvent, SinkEvents(ZelkGames.Framework.Analytics.TenjinWrapper.ServiceName));

        // The next start does not ask again.
        Restart();
        // The content is set again after Restart, so the second start is in the consent region too
        // and the missing popup is due to the stored answer.
        Runtime.UseContent(new ContentLibrary(contentFolder));
        BuildFramework();
        var next = PopupManagerBuilder.Build(Runtime.Content);
        ZelkFramework.StartGDPR();
        FramesUntil(() => ZelkFramework.IsGameReadyToStart);
        Assert.False(next.HasActivePopup());
    }

    /// <summary>
    /// Hides the inherited member and asks for the current runtime at each use, so code after
    /// Restart does not hold on to an old one.
    /// </summary>
    private new Highbar.Engine.Core.EngineRuntime Runtime => Highbar.Engine.Core.EngineRuntime.Current;
}
