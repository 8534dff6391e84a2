-- Saving and loading the progress through the host's file system, the damaged save file, the save text
-- format and the texts of both languages.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/game_save.lua

local Save = require("game.save")
local json = require("core.json")
local i18n = require("game.i18n")

local FS = CLR.FileSystem
local root = CLR.Engine.EngineRuntime.Current.Paths.PersistentDataDirectory .. "/game_save_test"

local function check(cond, what)
    if not cond then error("check failed: " .. what, 2) end
end

local logs = {}
local function logger(level, text) logs[#logs + 1] = level .. ": " .. text end

local function freshDir(name)
    local dir = root .. "/" .. name
    if FS.DirectoryExists(dir) then FS.DirectoryDelete(dir, true) end
    return dir
end

-- ----- a first start, a result, a reload -----
do
    local dir = freshDir("roundtrip")
    local s = Save(dir, logger)
    local d = s:load()
    check(d.unlocked == 1 and next(d.levels) == nil and s.problem == nil, "no file: fresh progress")
    s:recordResult(1, 2400, 2, true, 12)
    s:recordResult(1, 1800, 1, true, 12)
    s:recordResult(2, 900, 0, false, 12)
    s:setLanguage("zh")
    check(FS.Exists(dir .. "/progress.json") and not FS.Exists(dir .. "/progress.json.tmp"), "written under its name, no temporary left")
    local again = Save(dir, logger)
    d = again:load()
    check(d.unlocked == 2, "a won level unlocks the next")
    check(again:levelEntry(1).best == 2400 and again:levelEntry(1).stars == 2, "best score and stars only grow")
    check(again:levelEntry(2).best == 900 and again:levelEntry(2).stars == 0, "a lost level keeps its best")
    check(d.language == "zh", "the language is kept")
    again:recordResult(12, 100, 1, true, 12)
    check(again.data.unlocked == 12, "the last level unlocks nothing beyond the map")
    check(#logs == 0, "nothing reported for good files")
end

-- ----- boosters: earned by first clears and three stars, spent, kept through a reload -----
do
    local dir = freshDir("boosters")
    local s = Save(dir, logger)
    s:load()
    local start = { hammer = s:boosters("hammer"), shuffle = s:boosters("shuffle"), moves = s:boosters("moves") }
    local earned = s:recordResult(1, 900, 1, true, 40)
    check(#earned == 1 and earned[1] == "hammer", "the first clear of level 1 earns a hammer")
    check(#s:recordResult(1, 950, 1, true, 40) == 0, "a second clear earns nothing")
    earned = s:recordResult(1, 5000, 3, true, 40)
    check(#earned == 1 and earned[1] == "shuffle", "three stars for the first time earn another")
    check(#s:recordResult(2, 100, 0, false, 40) == 0, "a loss earns nothing")
    check(s:useBooster("moves") and s:boosters("moves") == start.moves - 1, "a booster is spent")
    while s:useBooster("moves") do end
    check(not s:useBooster("moves") and s:boosters("moves") == 0, "none is spent below zero")
    s:markTip("tip_ice")
    local again = Save(dir, logger)
    again:load()
    check(again:boosters("hammer") == start.hammer + 1 and again:boosters("shuffle") == start.shuffle + 1
        and again:boosters("moves") == 0, "booster counts survive a reload")
    check(again:seenTip("tip_ice") and not again:seenTip("tip_crate"), "the tips seen survive a reload")
    -- A file from before boosters loads with none of them, and is not reported as damaged.
    local old = freshDir("before-boosters")
    FS.DirectoryCreate(old)
    FS.WriteAllBytes(old .. "/progress.json", '{"version":1,"unlocked":3,"levels":{}}')
    local o = Save(old, logger)
    o:load()
    check(o.problem == nil and o.data.unlocked == 3 and o:boosters("hammer") == 0, "an older file gets empty booster counts")
    check(#logs == 0, "nothing reported for good files")
end

-- ----- damaged files: reported once, set aside, replaced -----
for _, case in ipairs({
    { name = "truncated", text = '{"version":1,"unlocked":3,"levels":{"1":{"best":10' },
    { name = "not json", text = "\0\1garbage" },
    { name = "wrong types", text = '{"version":1,"unlocked":2,"levels":{"1":{"best":10,"stars":7}}}' },
    { name = "empty", text = "" },
    { name = "other version", text = '{"version":99,"unlocked":2,"levels":{}}' },
    { name = "negative boosters", text = '{"version":1,"unlocked":2,"levels":{},"boosters":{"hammer":-3}}' },
    { name = "booster count not a number", text = '{"version":1,"unlocked":2,"levels":{},"boosters":{"moves":"9"}}' },
    { name = "boosters not an object", text = '{"version":1,"unlocked":2,"levels":{},"boosters":5}' },
    { name = "fullscreen not a flag", text = '{"version":1,"unlocked":2,"levels":{},"fullscreen":"yes"}' },
}) do
    local dir = freshDir("damaged")
    FS.DirectoryCreate(dir)
    FS.WriteAllBytes(dir .. "/progress.json", case.text)
    logs = {}
    local s = Save(dir, logger)
    local ok, d = pcall(s.load, s)
    check(ok, case.name .. ": loading a damaged file does not fail: " .. tostring(d))
    check(d.unlocked == 1 and next(d.levels) == nil, case.name .. ": fresh progress")
    check(s.problem ~= nil and #logs == 1 and logs[1]:match("^error: %[Save%]"), case.name .. ": reported once")
    check(FS.ReadAllBytes(dir .. "/progress.json.damaged") == case.text, case.name .. ": the damaged file is kept aside")
    local again = Save(dir, logger)
    again:load()
    check(again.problem == nil and #logs == 1, case.name .. ": the replacement loads without a report")
end

-- ----- a write that stopped between removing the old file and moving the new one in -----
do
    local dir = freshDir("interrupted")
    FS.DirectoryCreate(dir)
    FS.WriteAllBytes(dir .. "/progress.json.tmp", '{"version":1,"unlocked":5,"levels":{}}')
    local s = Save(dir, logger)
    check(s:load().unlocked == 5 and FS.Exists(dir .. "/progress.json"), "the complete temporary file is taken")
end
FS.DirectoryDelete(root, true)

-- ----- the save text -----
local value = { a = { 1, 2, 3 }, b = "quote \" backslash \\ newline \n 宝石", c = true, d = { x = -1.5 } }
local back = json.decode(json.encode(value))
check(back.a[3] == 3 and back.b == value.b and back.c == true and back.d.x == -1.5, "save text round trip")
check(math.type(json.decode("12")) == "integer", "integers stay integers")
for _, bad in ipairs({ "{", "[1,]", '{"a" 1}', "tru", '"open', "1 2", "{}x" }) do
    check(not pcall(json.decode, bad), "'" .. bad .. "' is refused")
end

-- Found by the fuzzer: a DEL character (127) in a text kept the decoder at the same place for ever, so a
-- damaged progress file hung the start of the game. DEL is text like any other; these are refused.
check(json.decode('"a\127b"') == "a\127b", "DEL in a text is taken as it is")
for _, bad in ipairs({
    "{\034v\255\255\255\127on\034: \034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\034\012\034\034",
    "{\034version\034: 1, \034unlocked\034: 1, \034lsvels\127\255 {}}",
    "\034unl\127eaed?YYYYYYY\238XYYYY\034: 1,YY\027YYYYY",
    "{\034version\034: 1, \034u\127\000ocked\034: 1, \034l\000vels\034: {}}",
    "{\034vqiola\131e\127\255b: {}}",
}) do
    check(not pcall(json.decode, bad), "a damaged text with DEL is refused")
end

-- ----- texts -----
local en = table.concat(i18n.keys("en"), ",")
check(#i18n.languages == 10, "the ten languages of the boot")
for _, language in ipairs(i18n.languages) do
    check(table.concat(i18n.keys(language), ",") == en, language .. " has the same texts as English")
    i18n.set(language)
    for _, key in ipairs(i18n.keys("en")) do
        -- Every text takes the same arguments as the English one, so no call can fail in one language only.
        local _, want = i18n.textIn("en", key):gsub("%%[ds]", "")
        local _, got = i18n.t(key):gsub("%%[ds]", "")
        check(want == got, language .. ": '" .. key .. "' takes " .. want .. " values, not " .. got)
    end
end
-- The account texts of the settings are the player's language, not English left over.
for _, language in ipairs(i18n.languages) do
    if language ~= "en" then
        for _, key in ipairs({ "switch_account", "signed_in" }) do
            check(i18n.textIn(language, key) ~= i18n.textIn("en", key), language .. ": '" .. key .. "' is still English")
        end
    end
end
for locale, want in pairs({ zh_cn = "zh", zh_CN = "zh", zh_tw = "zh_tw", en_us = "en", ru_ru = "ru", ja_jp = "ja",
        ko_kr = "ko", fr_fr = "fr", de_de = "de", es_es = "es", pt_pt = "pt", ["de-AT"] = "de", it_it = "en", [""] = "en" }) do
    check(i18n.fromLocale(locale) == want, "the locale " .. locale .. " gives " .. want .. ", not " .. i18n.fromLocale(locale))
end
check(i18n.fromLocale(nil) == "en", "no locale gives English")
i18n.set("zh")
check(i18n.t("level", 3) == "第3关" and i18n.t("goal_score", 1500) == "获得1500分", "Chinese texts")
i18n.set("en")
check(i18n.t("goal_jelly", 12) == "Clear 12 jelly", "English texts")
check(not pcall(i18n.set, "xx"), "an unknown language is refused")

print("game_save: all checks passed")
os.exit(0)
