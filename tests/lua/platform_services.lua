-- Every public operation of the channel account agent, the privacy consent helpers, the local
-- notifications and the server selection components, as scripts see them in a run without a window.
-- Ends with two Escape presses: the agent's exit flow must end the run with code 0.

local failures = {}
local function check(cond, what)
  if not cond then failures[#failures + 1] = what end
end

local Engine = CLR.Engine
local Platform = CLR.Engine.Platform
local Button = CLR.Engine.UI.Button
local persistent = Engine.EngineRuntime.Current.Paths.PersistentDataDirectory

local function frames(n)
  for _ = 1, n do coroutine.yield() end
end

local function lines(path)
  local out = {}
  local f = io.open(path, "r")
  if not f then return out end
  for line in f:lines() do out[#out + 1] = line end
  f:close()
  return out
end

local function click(parent, name)
  parent.Transform:Find(name).SceneObject:GetComponent(Button).OnClick:Invoke()
end

local function role(overrides)
  local r = { id = "r1", name = "Rose", balance = "10", server = "s1", level = "3", guild_name = "", vip = "0",
    create_time = "1700000000", power = "42" }
  for k, v in pairs(overrides or {}) do r[k] = v end
  return r
end

local function run()
  -- Result codes.
  local A, S = CLR.AntiAddictionResult, CLR.ShowAdResult
  check(A.SUCCESS == 0 and A.FAILED == 1 and A.NEED_VERIFY == 2 and A.NOT_ADULT == 3, "anti-addiction codes")
  check(S.SUCCESS == 0 and S.SHOW == 1 and S.NOT_SHOW == 2 and S.ERROR == 3 and S.SKIPPED == 4, "advert codes")

  -- The agent and the activity object.
  local agent = CLR.GatrixAgent.Instance
  check(CLR.GatrixAgent.GetInstance() == agent, "one agent")
  check(Engine.SceneObject.Find("GatrixAgent") ~= nil, "the agent's scene object")
  local java = CLR.GatrixAgent.JavaAgent
  check(java ~= nil and java == CLR.GatrixAgent.JavaAgent, "the Java agent is fetched once")
  agent.HandlesBackKey = false
  agent:OnStart() -- while the first initialisation is in flight: no second one

  -- Two logins while the SDK initialises: one initialisation, the second callback answers once.
  local first, answers = 0, {}
  agent:Login(function() first = first + 1 end)
  agent:Login(function(ok, payload) answers[#answers + 1] = { ok, payload } end)
  frames(3)
  check(first == 0 and #answers == 1 and answers[1][1] == true, "login answered once, to the second callback")
  local payload = answers[1] and answers[1][2] or ""
  local guestId = payload:match('^{"user_id":"([0-9a-f]+)","token":"[0-9a-f]+"}$')
  check(guestId ~= nil, "login payload " .. payload)

  -- A later login returns the same account.
  agent:Login(function(ok, p) answers[#answers + 1] = { ok, p } end)
  frames(2)
  check(#answers == 2 and answers[2][2] == payload, "the same account on the second login")

  -- Account switch and logout reach the logout callback: "true" for a switch, "" for a logout.
  local logouts = {}
  agent:SetLogoutCallback(function(ok, text) logouts[#logouts + 1] = { ok, text } end)
  agent:SwitchAccount("Alice")
  frames(2)
  check(#logouts == 1 and logouts[1][1] == true and logouts[1][2] == "true", "switch answered with \"true\"")
  agent:Login(function(ok, p) answers[#answers + 1] = { ok, p } end)
  frames(2)
  local aliceId = answers[3] and answers[3][2]:match('"user_id":"([0-9a-f]+)"')
  check(aliceId ~= nil and aliceId ~= guestId, "Alice is another account")
  check(CLR.ChannelSdk.Instance.CurrentUser.DisplayName == "Alice", "Alice is signed in")
  agent:Logout()
  frames(2)
  check(#logouts == 2 and logouts[2][2] == "", "logout answered with \"\"")
  check(CLR.ChannelSdk.Instance.CurrentUser == nil, "nobody signed in after the logout")
  agent:Login(function(ok, p) answers[#answers + 1] = { ok, p } end)
  frames(2)
  check(answers[4] and answers[4][2] == payload, "without a window the guest signs in again")
  local accountFile = table.concat(lines(persistent .. "/channel/account.json"), "\n")
  check(accountFile:find('"name":"Alice"', 1, true) ~= nil, "both accounts are stored")

  -- SDK callbacks are public: a failed login reaches the login callback with the error text.
  agent:onLoginFailed("network down")
  check(answers[5] and answers[5][1] == false and answers[5][2] == "network down", "failed login")
  agent:onSucceed("fine")
  agent:onFailed("not fine")
  agent:onInitFailed("no reason")
  local other = CLR.ChannelUser("u9", "t9", "Nine")
  agent:onLoginSuccess(other)
  check(answers[6] and answers[6][2] == '{"user_id":"u9","token":"t9"}', "a login the channel starts itself")
  agent:onSwitchAccountSuccess(other)
  agent:onLogoutSuccess()
  check(#logouts == 4 and logouts[3][2] == "true" and logouts[4][2] == "", "switch and logout callbacks")
  agent:onInitSuccess() -- with a login callback kept: the login starts again
  frames(2)
  check(answers[7] and answers[7][2] == payload, "a login after a new initialisation")

  -- Role reports go to the local file; a bad table fails the call and reports nothing.
  agent:OnCreateRole(role())
  agent:OnEnterGame(role())
  agent:OnLevelUp(role({ level = "4" }))
  local ok, err = pcall(function() agent:OnLevelUp(role({ power = 42 })) end)
  check(not ok and tostring(err):find("power", 1, true), "a number is not a text: " .. tostring(err))
  local missing = role()
  missing.guild_name = nil
  ok, err = pcall(function() agent:OnCreateRole(missing) end)
  check(not ok and tostring(err):find("guild_name", 1, true), "a missing key fails: " .. tostring(err))
  frames(2)
  local reports = lines(persistent .. "/channel/roles.log")
  check(#reports == 3, "three role reports, not " .. #reports)
  check(reports[3] and reports[3]:find('"event":"levelled up"', 1, true) and reports[3]:find('"server_id":"s1","server_name":"s1"', 1, true),
    "the level-up report " .. tostring(reports[3]))
  local token = accountFile:match('"token":"(%x+)"')
  check(token and not table.concat(reports, "\n"):find(token, 1, true), "reports hold no token")

  -- The policy activity: each call forgets the acceptance and opens the dialog again.
  CLR.PolicyActivity.SetAccepted(true)
  CLR.PolicyHelper.ShowPolicyDialog()
  check(CLR.PolicyActivity.Window ~= nil and not CLR.PolicyActivity.IsAccepted, "dialog open, acceptance forgotten")
  click(CLR.PolicyActivity.Window.Root.Transform:Find("Panel").SceneObject, "Agree Button")
  check(CLR.PolicyActivity.Window == nil and CLR.PolicyActivity.IsAccepted, "agreeing closes and keeps the acceptance")
  CLR.PolicyHelper.ShowPolicyDialog()
  check(CLR.PolicyActivity.Window ~= nil and not CLR.PolicyActivity.IsAccepted, "a second call asks again")
  CLR.PolicyActivity.Window:Close()

  -- The tip window: reading leaves it open; confirming removes it before the callback runs.
  local aliveInCallback = nil
  local tip
  tip = CLR.PersonalInfoProtectTipWindow.Create(function() aliveInCallback = Engine.EngineObject.IsAlive(tip.SceneObject) end)
  local so = tip.SceneObject
  check(so.Transform.Parent.SceneObject.Name == "Canvas", "the window is under Canvas")
  click(so, "Agreement Button")
  click(so, "Privacy Button")
  local opened = Engine.Input.SystemServices.Current.OpenedUrls
  check(opened.Count == 2 and opened[0]:find("/static/user_agreement.html", 1, true) and opened[1]:find("/static/privacy_policy.html", 1, true),
    "both pages opened")
  check(Engine.EngineObject.IsAlive(so), "reading leaves the window open")
  click(so, "Confirm Button")
  check(aliveInCallback == false, "the window is gone when the callback runs")

  -- Notifications: the channel is registered; sends are kept until due; CancelAll leaves nothing.
  local manager = Engine.SceneObject.Find("Notification Manager"):GetComponent(CLR.NotificationManager)
  local channel = manager.androidNotificationChannel
  check(channel.Id == "channel_id" and channel.Name == "Default Channel" and channel.Importance == 4
    and channel.Description == "Generic Notifications", "the channel")
  local service = Platform.LocalNotificationService.Current
  manager:Send("Gems", "Come back", 60)
  manager:Send("Gems", "Come back", 60)
  check(service.Scheduled.Count == 2, "two notifications scheduled")
  manager:CancelAll()
  check(service.Scheduled.Count == 0, "nothing left after CancelAll")
  manager:Send("Now", "Due at once", 0)
  frames(1)
  check(service.Shown.Count == 1 and service.Scheduled.Count == 0, "a notification due at once is shown")

  -- Server selection components: properties, then the object removes itself when it starts.
  local holder = Engine.SceneObject("Server Choice")
  local sb = holder:AddComponent(CLR.ServerBehaviour)
  local lu = holder:AddComponent(CLR.LoginAsOnlineUser)
  check(sb.server == "test" and lu.server == "test" and sb.channel == "verdotest", "defaults")
  sb.selected, lu.selected, sb.channelSelected = 1, 1, 8
  check(sb.server == "publish" and lu.server == "pre" and sb.channel == "pavlic", "selected entries")
  sb.selected = 7
  check(not pcall(function() return sb.server end), "an index outside the list fails")
  frames(2)
  check(not Engine.EngineObject.IsAlive(holder), "the object is gone after its start")

  -- The back key: past the first two seconds, the first press shows the toast; a second press within two
  -- seconds runs the exit flow, which ends the run.
  local input = Engine.Input.Input.State
  frames(130)
  input:TapKey(Engine.Input.KeyCode.Escape)
  frames(1)
  local toasts = Platform.ToastQueue.Current.Visible
  check(toasts.Count > 0 and toasts[toasts.Count - 1].Text == "再按一次退出游戏", "the first press shows the toast")

  if #failures > 0 then
    io.stderr:write("platform_services failed:\n  " .. table.concat(failures, "\n  ") .. "\n")
    os.exit(3)
  end
  print("platform_services: all checks passed")
  input:TapKey(Engine.Input.KeyCode.Escape)
  frames(30)
  io.stderr:write("platform_services: the exit flow did not end the run\n")
  os.exit(4)
end

local steps = coroutine.wrap(run)

function LuaUpdate()
  steps()
  -- The agent's own check is off (as in the game): the script makes it after its step, which may press keys.
  CLR.GatrixAgent.Instance:Update()
end
