-- The game's use of the platform services, as a player with a window meets them (the run lets the
-- platform ask, as a window would). GEM_PLATFORM_RUN picks the start:
--   first   a fresh data directory: the privacy tip window comes before the title; reading a page leaves
--           it open, "Agree" goes on to the sign-in window; the guest account's user id becomes the
--           analytics user id; an unlocked level is reported; the settings switch to a named account
--   second  the same data directory: no tip window and no sign-in window, the named account is signed in
--           and the come-back notification of the last quit is cancelled
--   cancel  a fresh data directory: "Quit" in the tip window ends the game before the title

local Engine = CLR.Engine
local Platform = CLR.Engine.Platform
local input = Engine.Input.Input.State
local driver = dofile((debug.getinfo(1, "S").source:match("^@?(.*[/\\])") or "") .. "screen_driver.lua")
local check, frame, frames, waitFor, find, tap = driver.check, driver.frame, driver.frames, driver.waitFor, driver.find, driver.tap
local persistent = Engine.EngineRuntime.Current.Paths.PersistentDataDirectory
local run = os.getenv("GEM_PLATFORM_RUN")

Platform.PlayerPrompts.Override = true
require("main")
local app = require("game.app")
local platform = require("game.platform")
local json = require("core.json")

local function read(path)
    local f = io.open(path, "r")
    if not f then return nil end
    local text = f:read("a")
    f:close()
    return text
end

local function tipWindow() return Engine.SceneObject.Find("Personal Info Protect Tip Window") end
local function signInWindow() return Engine.SceneObject.Find("Sign-in Window") end
local function storedAccount() return json.decode(read(persistent .. "/channel/account.json")) end

local function first()
    local tip = waitFor(tipWindow, "the tip window")
    frames(5)
    check(app.screenName == nil, "no title before the consent")
    tap(find(tip, "Agreement Button"))
    check(Engine.EngineObject.IsAlive(tip), "reading the agreement leaves the window open")
    local opened = Engine.Input.SystemServices.Current.OpenedUrls
    check(opened.Count == 1 and opened[0]:find("/static/user_agreement.html", 1, true), "the agreement page opened")
    tap(find(tip, "Confirm Button"))
    check(not Engine.EngineObject.IsAlive(tip), "agreeing closes the window")
    check(Engine.EngineRuntime.Current.Preferences:GetInt("PrivacyConsentAccepted", 0) == 1, "the acceptance is remembered")

    local signIn = waitFor(signInWindow, "the sign-in window")
    frames(2)
    tap(find(signIn, "Panel/Guest Button"))
    waitFor(function() return app.screenName == "title" and platform.userId end, "the title, signed in")
    local account = storedAccount()
    check(platform.userId == account.current and app.playerId == account.current, "the account's user id is the player's")

    -- A newly unlocked level is reported to the channel.
    app.save.data.unlocked = 2
    platform.afterResult(app)
    frames(2)
    local roles = read(persistent .. "/channel/roles.log") or ""
    check(roles:find('"event":"entered"', 1, true) and roles:find('"event":"levelled up","user_id":"' .. account.current, 1, true),
        "role reports: " .. roles)

    -- The settings offer another account.
    frames(40)
    tap(find(app.screen.root, "Settings"))
    local settings = waitFor(function() return app.topWindow() end, "the settings window")
    frames(30)
    tap(find(settings.panel, "Switch Account"))
    waitFor(signInWindow, "the sign-in window for the switch")
    input.TypedText = "Ann"
    frame()
    tap(find(signInWindow(), "Panel/Sign In Button"))
    local guest = platform.userId
    waitFor(function() return platform.userId ~= guest end, "the switched account")
    check(storedAccount().current == platform.userId, "Ann is signed in")
    print("game_platform: first start accepted, signed in as guest " .. guest .. ", switched to " .. platform.userId)
end

local function second()
    waitFor(function() return app.screenName == "title" and platform.userId end, "the title, signed in")
    check(tipWindow() == nil and signInWindow() == nil, "no tip window and no sign-in window")
    check(CLR.ChannelSdk.Instance.CurrentUser.DisplayName == "Ann", "the last account is signed in")
    check(Platform.LocalNotificationService.Current.Scheduled.Count == 0, "the come-back notification is cancelled")
    print("game_platform: second start signed in as " .. platform.userId)
end

local function cancel()
    local tip = waitFor(tipWindow, "the tip window")
    frames(5)
    tap(find(tip, "Cancel Button"))
    frames(30)
    error("the game did not quit after Quit")
end

driver.run(function()
    if run == "first" then first() elseif run == "second" then second() elseif run == "cancel" then cancel()
    else error("GEM_PLATFORM_RUN must be first, second or cancel, not " .. tostring(run)) end
    os.exit(0)
end)
