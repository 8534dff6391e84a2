-- The host services the game uses besides the UI: loading key points, analytics events and user
-- properties, the persistent data directory, the host's locale and environment switches.

local services = {}

local function analytics()
    local ok, helper = pcall(function() return CLR.AnalyticsHelper.Instance end)
    return ok and helper or nil
end

--- Records a loading key point ("Login", "GetUserData", "GetExtraData").
function services.keyPoint(name)
    CLR.LoadingProgress.SetKeyPoint(name)
end

--- Sends an analytics event with a property map (a Lua table of text keys; the host receives a
--- text-keyed dictionary with its entries in key order).
function services.track(event, props)
    local a = analytics()
    if a then a:Upload(event, props) end
end

function services.setUserProperties(props)
    local a = analytics()
    if a then a:SetUserProperties(props) end
end

--- The player's id for analytics: the device's id, as there are no accounts.
function services.login()
    local a = analytics()
    if not a then return "" end
    local id = a:GetDeviceId()
    a:SetUserId(id)
    return id
end

function services.persistentDirectory()
    return CLR.Engine.EngineRuntime.Current.Paths.PersistentDataDirectory
end

--- The locale the host reports ("en_us", "zh_cn" …): the boot's choice, or the device's.
function services.locale()
    local ok, locale = pcall(function() return CLR.GameText.GetLocale() end)
    if ok and locale and locale ~= "" then return locale end
    return CLR.Hubkit.PlatformInterface.Instance:Locale()
end

--- Keeps the player's language for the boot screen of the next start (the host's "Language" preference).
function services.setBootLocale(locale)
    CLR.Engine.EngineRuntime.Current.Preferences:SetString(CLR.GameText.LanguagePreference, locale)
end

--- Tells the code updater that the scripts of a freshly downloaded release started well, so it keeps them.
function services.markHealthy()
    pcall(function() CLR.CodeReleaseTrial.MarkHealthy() end)
end

function services.env(name)
    local v = os.getenv(name)
    if v == "" then return nil end
    return v
end

function services.log(level, text)
    if level == "error" then
        CLR.Engine.EngineLog.Error(text)
    else
        print(text)
    end
end

return services
