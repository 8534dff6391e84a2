using System.Text;

namespace Host.Tests.Boot;

/// <summary>
/// The judgement of a new release over its starts, driven start by start as the host drives it: the review
/// at start, the hand-over, and what the start met. A history is one letter per start:
/// <c>k</c> killed during the trial, <c>e</c> a script error during the trial, <c>h</c> proved healthy,
/// <c>n</c> ended before the hand-over, <c>l</c> proved healthy and then met a script error in the same
/// start, and once healthy <c>o</c> a start without failure, <c>f</c> one with a script error or a crash.
/// </summary>
public sealed class CodeReleaseHealthTests : IDisposable
{
    private readonly HostFixture _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, int?> Histories => new()
    {
        // history, the start (1-based) whose review takes the release back (null: never)
        { "kh", null },       // one kill in the trial: tried again, and it proves healthy
        { "kk", 3 },          // two kills in a row: taken back at the third start
        { "knk", 4 },         // a start that ended before the hand-over is no strike and does not break the row
        { "e", 2 },           // a script error in the trial: taken back at the next start
        { "ke", 3 },
        { "hff", null },      // healthy, then two failing starts: not yet
        { "hfff", 5 },        // healthy, then three failing starts in a row: taken back at the fifth
        { "lff", 4 },         // failing late in the trial's own start counts as the first of the row
        { "hfoff", null },    // a start without failure breaks the row
        { "hofff", 6 },       // the row may end with the fifth start
        { "hoofff", null },   // only two of the row lie within the first five starts
        { "hoooofff", null }, // the watch is over after five starts: later failures do not count
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void A_release_is_taken_back_only_for_the_failures_its_rules_name(string history, int? takenBackAt)
    {
        var prefs = _host.Runtime.Preferences;
        var staging = new CodeStaging(_host.PersistentDir, prefs);
        staging.Stage("s/x", Encoding.UTF8.GetBytes("new x"), "x", "x2.bin");
        staging.Commit(trialId: "c2.txt");
        int? backAt = null;
        for (var start = 1; start <= history.Length + 1 && backAt is null; start++)
        {
            if (CodeReleaseHealth.ReviewLastStart(staging)) backAt = start;
            if (start > history.Length || backAt is not null) break;
            var what = history[start - 1];
            if (what == 'n') continue;
            var onTrial = CodeReleaseHealth.BeginStart();
            Assert.Equal(what is 'k' or 'e' or 'h' or 'l', onTrial);
            switch (what)
            {
                case 'e': CodeReleaseHealth.TrialScriptError(); break;
                case 'h': CodeReleaseHealth.TrialPassed("the test said so"); break;
                case 'l':
                    CodeReleaseHealth.TrialPassed("the test said so");
                    Assert.True(CodeReleaseHealth.StartFailed("a script error"));
                    break;
                case 'f': CodeReleaseHealth.StartFailed("a script error"); break; // false once the watch is over
            }
        }
        Assert.Equal(takenBackAt, backAt);
        Assert.Equal(takenBackAt is null ? "" : "c2.txt", prefs.GetString(CodeReleaseHealth.BlockedKey));
    }
}
