-- The platform services the game uses: the privacy consent on the first start, the channel account (its
-- user id becomes the analytics user id), role reports as levels unlock, the account switch in the
-- settings, the back key on the title screen, and the "come back" notification scheduled at quit.

local json = require("core.json")
local i18n = require("game.i18n")

local platform = {
    userId = nil,     -- the signed-in account's user id, once the login answered
    unlocked = nil,   -- the highest unlocked level last reported to the channel
}

local CONSENT_KEY = "PrivacyConsentAccepted"
local COME_BACK_DELAY = 24 * 60 * 60

local texts = {
    en = {
        come_back_title = "Your garden misses you",
        come_back_body = "New gems are waiting. Come back and beat your best score!",
        sign_in = { "Sign in", "Type a name to keep your progress under it, or play as a guest.", "Your name", "Play as guest", "Sign in" },
    },
    zh = {
        come_back_title = "宝石花园想你了",
        come_back_body = "新的宝石在等你，回来挑战你的最高分吧！",
        sign_in = { "登录", "输入一个名字，进度会保存在这个名字下；也可以以游客身份开始。", "你的名字", "游客登录", "登录" },
    },
}

local function t(key)
    return (texts[i18n.current] or texts.en)[key]
end

local function prefs()
    return CLR.Engine.EngineRuntime.Current.Preferences
end

local function analytics()
    local ok, helper = pcall(function() return CLR.AnalyticsHelper.Instance end)
    return ok and helper or nil
end

local function notifications()
    local so = CLR.Engine.SceneObject.Find("Notification Manager")
    return so and so:GetComponent(CLR.NotificationManager) or nil
end

local function role(app, level)
    return {
        id = platform.userId or "", name = CLR.ChannelSdk.Instance.CurrentUser
            and CLR.ChannelSdk.Instance.CurrentUser.DisplayName or "",
        balance = "0", server = "local", level = tostring(level), guild_name = "", vip = "0",
        create_time = "", power = tostring(app.totalStars or 0),
    }
end

--- Runs `continue` once the player has accepted the privacy terms: at once when accepted before (or
--- when nobody can be asked, as in a run without a window), otherwise after the tip window's "Agree".
--- Its "Quit" ends the game.
function platform.consent(continue)
    if prefs():GetInt(CONSENT_KEY, 0) == 1 or not CLR.Engine.Platform.PlayerPrompts.CanAsk then
        continue()
        return
    end
    CLR.PersonalInfoProtectTipWindow.Create(function()
        prefs():SetInt(CONSENT_KEY, 1)
        continue()
    end)
end

--- Signs in through the channel (the guest account without a window) and makes the account's user id the
--- analytics user id; reports the role as entering the game.
function platform.login(app)
    local s = t("sign_in")
    CLR.ChannelSdk.Instance.SignInTexts = CLR.SignInTexts(s[1], s[2], s[3], s[4], s[5])
    local agent = CLR.GatrixAgent.Instance
    -- The game's Escape goes back through its own windows; only on the title screen does it mean "leave".
    agent.HandlesBackKey = false
    platform.unlocked = app.save.data.unlocked
    local function signedIn(ok, payload)
        if not ok then
            CLR.Engine.EngineLog.Error("[platform] login failed: " .. tostring(payload))
            return
        end
        platform.userId = json.decode(payload).user_id
        app.playerId = platform.userId
        local a = analytics()
        if a then a:SetUserId(platform.userId) end
        agent:OnEnterGame(role(app, app.save.data.unlocked))
    end
    agent:SetLogoutCallback(function(ok, switched)
        if ok and switched == "true" then agent:Login(signedIn) end
    end)
    agent:Login(signedIn)
    local n = notifications()
    if n then n:CancelAll() end
end

--- After a level result: a newly unlocked level is reported to the channel as the role levelling up.
function platform.afterResult(app)
    local unlocked = app.save.data.unlocked
    if platform.unlocked and unlocked > platform.unlocked and platform.userId then
        CLR.GatrixAgent.Instance:OnLevelUp(role(app, unlocked))
    end
    platform.unlocked = unlocked
end

--- The back key on the title screen: a second press within two seconds leaves the game.
function platform.backAtTop()
    CLR.GatrixAgent.Instance:Update()
end

--- A settings button that offers another account, with the signed-in account's name beside it.
function platform.accountButton(w, y)
    local user = CLR.ChannelSdk.Instance.CurrentUser
    if user then w:text(i18n.t("signed_in", user.DisplayName), y + 75, 28) end
    w:button({ name = "Switch Account", sprite = "Textures/Game/button_small", text = i18n.t("switch_account"), y = y, w = 300, h = 80,
        textSize = 30, onClick = function() CLR.GatrixAgent.Instance:SwitchAccount(nil) end })
end

--- At quit: a reminder to come back a day later (cancelled again when the game starts).
function platform.scheduleComeBack()
    if not platform.userId then return end -- not past the consent and the sign-in
    local n = notifications()
    if n then n:Send(t("come_back_title"), t("come_back_body"), COME_BACK_DELAY) end
end

return platform
