/*
 * Tests the release dashboard at three levels: its token check with plain HTTP requests, the token
 * file made when none is given, and the page itself in a browser. Each test creates its own
 * FleetTree, starts a server on it and compares the answers with what the FleetStore holds. The
 * browser test is one long sequence in which each step needs the state left by the one before:
 * sign in, play simulated sessions until the server halts the rollout, then resume, change and
 * halt it by hand.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Fleet;
using Microsoft.Playwright;
using Publisher.Fleet;

namespace Publisher.Tests;

/// <summary>The dashboard: its token check over HTTP, and the page itself in the system's Chromium.</summary>
public sealed class DashboardTests
{
    private const string Token = "test-admin-token-0123456789abcdef";
    /// <summary>
    /// Playwright is pointed at this fixed path, so the browser test needs a Chromium installed
    /// there.
    /// </summary>
    private const string Chromium = "/usr/bin/chromium";

    [Fact]
    public async Task Every_dashboard_request_needs_the_token_as_bearer_or_as_the_sign_in_cookie()
    {
        await using var tree = await FleetTree.CreateAsync();
        var server = await tree.StartAsync(new FleetSettings { AdminToken = Token });
        var url = server.BaseUrl + Dashboard.Path;
        // The last path is not a real call, yet it must answer 401 like the others, so the token
        // is checked before the path is looked up.
        string[] paths = ["", "/api/releases", "/api/nothing"];
        foreach (var path in paths)
        {
            // Covers no header, a wrong token, the right token short of its last character, the
            // right token under the wrong scheme, and the bare token with no scheme. The shortened
            // one would pass if only the beginning were compared.
            foreach (var auth in new[] { null, "Bearer wrong-token-0123456789abcdef", "Bearer " + Token[..^1], "Basic " + Token, Token })
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url + path);
                // Sends the text exactly as written, without the client first parsing it into
                // scheme and parameter.
                if (auth is not null) request.Headers.TryAddWithoutValidation("Authorization", auth);
                using var response = await tree.Http.SendAsync(request);
                Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
                Assert.DoesNotContain("catalogue", await response.Content.ReadAsStringAsync());
            }
        }

        // The same rule for the calls that change something: the body is valid JSON, so only the
        // missing token can be the reason for the refusal.
        foreach (var control in new[] { "/api/rollout", "/api/halt", "/api/resume" })
        {
            using var content = new StringContent("{\"percent\":10}", Encoding.UTF8, "application/json");
            Assert.Equal(HttpStatusCode.Unauthorized, (await tree.Http.PostAsync(url + control, content)).StatusCode);
        }

        using var store = tree.OpenStore();
        // The newest release is still complete, which shows that the refused control calls had no
        // effect.
        Assert.Equal(FleetStore.Complete, store.Releases()[0].State);

        // A separate client carries the token as a default header, so the shared tree.Http keeps
        // sending requests without one.
        using var bearer = new HttpClient();
        bearer.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        var releases = JsonNode.Parse(await bearer.GetStringAsync(url + "/api/releases"))!;
        Assert.Equal(2, releases["releases"]!.AsArray().Count);
        // The settings above name only the token, so 50 is the default number of sessions.
        Assert.Equal(50, releases["min_sessions"]!.GetValue<int>());
        var page = await bearer.GetAsync(url);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        var html = await page.Content.ReadAsStringAsync();
        // The SVG namespace is a name that browsers do not fetch, so it is taken out before the
        // search; any other absolute address would mean the page depends on another host.
        Assert.DoesNotContain("http://", html.Replace("http://www.w3.org/2000/svg", ""));
        Assert.DoesNotContain("https://", html);

        // A control must come as JSON: a plain form from another site cannot send it.
        using (var form = new FormUrlEncodedContent([new("percent", "10")]))
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await bearer.PostAsync(url + "/api/rollout", form)).StatusCode);
        using (var json = new StringContent("{\"percent\":20}", Encoding.UTF8, "application/json"))
        {
            var answer = await bearer.PostAsync(url + "/api/rollout", json);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        // The store was opened before the call and still shows the new values, so Releases reads
        // the current state each time.
        Assert.Equal((20.0, FleetStore.Rolling), (store.Releases()[0].Percent, store.Releases()[0].State));
        using (var json = new StringContent("{\"percent\":\"lots\"}", Encoding.UTF8, "application/json"))
            Assert.Equal(HttpStatusCode.BadRequest, (await bearer.PostAsync(url + "/api/rollout", json)).StatusCode);

        // Sign-in: a wrong token gets the form again, the right one a cookie that is not the token.
        using var handler = new HttpClientHandler { AllowAutoRedirect = false, UseCookies = true, CookieContainer = new CookieContainer() };
        // Redirects are not followed, so the test sees the 303 answer and its Set-Cookie header.
        // The handler's cookie container sends the cookie back later, which is how the request for
        // the releases succeeds with no Authorization header.
        using var browser = new HttpClient(handler);
        Assert.Equal(HttpStatusCode.Unauthorized, (await browser.PostAsync(url + "/sign-in", new FormUrlEncodedContent([new("token", "nope")]))).StatusCode);
        var signIn = await browser.PostAsync(url + "/sign-in", new FormUrlEncodedContent([new("token", Token)]));
        Assert.Equal(HttpStatusCode.SeeOther, signIn.StatusCode);
        var cookie = Assert.Single(signIn.Headers.GetValues("Set-Cookie"));
        Assert.Contains("HttpOnly", cookie);
        Assert.Contains("SameSite=Strict", cookie);
        Assert.DoesNotContain(Token, cookie);
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync(url + "/api/releases")).StatusCode);
        // Checked last so that it covers all the requests above, including the sign-in form that
        // carried the token in its body.
        Assert.DoesNotContain(tree.LogLines(), l => l.Contains(Token));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task Without_a_given_token_one_is_made_readable_by_its_owner_alone_and_kept()
    {
        await using var tree = await FleetTree.CreateAsync();
        var server = await tree.StartAsync(new FleetSettings());
        var file = Path.Combine(tree.Root, ".publisher", "admin-token");
        Assert.Equal(file, server.AdminTokenSource);
        // Equality, not a test for single bits: any permission for group or others, or an execute
        // bit, fails.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        var token = File.ReadAllText(file).Trim();
        Assert.True(token.Length >= 40);
        // With no token given, LoadToken must return the one already in the file; making a new one
        // here would lock out everyone using the old one after a restart.
        Assert.Equal((token, file), Dashboard.LoadToken(tree.Root, null));
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/dashboard/api/releases");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.Equal(HttpStatusCode.OK, (await tree.Http.SendAsync(request)).StatusCode);
        // The token file is under a dotted name: never served as a file.
        Assert.Equal(HttpStatusCode.BadRequest, (await tree.Http.GetAsync(server.BaseUrl + "/.publisher/admin-token")).StatusCode);
        // A token given by hand is held to a minimum length and is refused with an exception
        // rather than replaced by a generated one.
        Assert.Throws<ArgumentException>(() => Dashboard.LoadToken(tree.Root, "short"));
    }

    [Fact]
    public async Task The_page_signs_in_shows_a_rollout_and_its_halt_with_charts_and_its_controls_work_in_a_real_browser()
    {
        await using var tree = await FleetTree.CreateAsync();
        var server = await tree.StartAsync(new FleetSettings { AdminToken = Token });
        using (var store = tree.OpenStore()) Rollouts.SetPercent(tree.Root, store, 10);
        await Task.Delay(1100);
        // With 300 simulated installs and a rollout of 10 %, about 30 get the new release. The
        // fixed seed is there to make the draws repeatable.
        var fleet = new FleetSimulator(tree.Http, server.BaseUrl, 300, seed: 5) { Parallel = 8 };
        // The new release fails in 15 % of sessions and the others in 1 %, a gap wide enough to be
        // judged once there are sufficient sessions.
        double Rate(string c) => c == tree.Second ? 0.15 : 0.01;

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Chromium, Headless = true });
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1240, Height = 760 } });
        var page = await context.NewPageAsync();
        var outside = new List<string>();
        // Subscribed before the first navigation, so requests made while the first page loads are
        // caught as well.
        page.Request += (_, r) => { if (!r.Url.StartsWith(server.BaseUrl, StringComparison.Ordinal)) outside.Add(r.Url); };
        var shots = Environment.GetEnvironmentVariable("PUBLISHER_DOCS_SCREENSHOTS") ?? Path.Combine(tree.Workspace.Root, "shots");
        Directory.CreateDirectory(shots);

        var first = await page.GotoAsync(server.BaseUrl + Dashboard.Path);
        // The refusal carries the sign-in form as its body, which is why the next step can fill in
        // the token field.
        Assert.Equal(401, first!.Status);
        await page.FillAsync("#token", "not the token");
        await page.ClickAsync("button[type=submit]");
        // Waiting for the message makes sure the answer to the wrong token has loaded; otherwise
        // the right token could be typed into the page about to be replaced.
        await page.WaitForSelectorAsync("text=That is not the admin token.");
        await page.FillAsync("#token", Token);
        await page.ClickAsync("button[type=submit]");
        await page.WaitForSelectorAsync("#releases tr");
        // A locator is looked up afresh at every use, so this variable stays valid across the
        // reloads below.
        var firstRow = page.Locator("#releases tr").First;
        await Assertions.Expect(firstRow).ToContainTextAsync("rolling-out");

        // The first round plays about 30 sessions of release 2: too few to judge.
        await fleet.RoundAsync(1, Rate);
        await Task.Delay(1000);
        await page.ReloadAsync();
        await Assertions.Expect(firstRow).ToContainTextAsync("rolling-out");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, "dashboard-rolling-out.png"), FullPage = true });

        // Further rounds add sessions to the failing release: at about 30 a round, the second
        // already takes it past the minimum of 50.
        for (var round = 2; round <= 6; round++)
        {
            await fleet.RoundAsync(round, Rate);
            await Task.Delay(1000);
        }

        // No control has been pressed yet, so the halt in the store is the server's own decision;
        // the page is compared with it afterwards.
        using (var store = tree.OpenStore()) Assert.Equal(FleetStore.Halted, store.Releases()[0].State);
        await page.ReloadAsync();
        await Assertions.Expect(firstRow).ToContainTextAsync("halted");
        await Assertions.Expect(page.Locator("#reason")).ToContainTextAsync("halted by the failure rate");
        Assert.True(await page.Locator("#adoption path").CountAsync() >= 1);
        Assert.True(await page.Locator("#failures rect").CountAsync() >= 4);
        Assert.True(await page.Locator("#failures polyline").CountAsync() >= 1);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, "dashboard-halted.png"), FullPage = true });

        await page.ClickAsync("#resume");
        // The halt kept the percentage, so resuming continues at the 10 % set at the start.
        await Assertions.Expect(page.Locator("#message")).ToContainTextAsync("resumed at 10 %");
        await Assertions.Expect(firstRow).ToContainTextAsync("rolling-out");
        await page.FillAsync("#percent", "60");
        await page.ClickAsync("#set");
        await Assertions.Expect(firstRow).ToContainTextAsync("60 %");
        await page.ClickAsync("#halt");
        await Assertions.Expect(firstRow).ToContainTextAsync("halted");
        // Halting by hand also leaves the percentage at 60, and the reason text sets it apart from
        // the earlier halt by failure rate.
        using (var store = tree.OpenStore()) Assert.Equal((60.0, FleetStore.Halted, "halted by hand"), (store.Releases()[0].Percent, store.Releases()[0].State, store.Releases()[0].Reason));

        await page.ClickAsync("#signout");
        await page.WaitForSelectorAsync("#token");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, "dashboard-sign-in.png") });
        // Comes after signing out, so it speaks for every page the test visited.
        Assert.Empty(outside);
    }
}
