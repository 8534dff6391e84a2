-- The game's texts in English and simplified Chinese. The first language comes from the locale the host
-- reports; the player can switch it in the settings, and the choice is saved with the progress.

local i18n = {}

local texts = {
    en = {
        title = "Gem Garden",
        play = "Play",
        levels = "Levels",
        settings = "Settings",
        language = "Language",
        music_volume = "Music",
        effects_volume = "Effects",
        english = "English",
        chinese = "简体中文",
        close = "Close",
        level = "Level %d",
        score = "Score",
        moves = "Moves",
        target = "Target",
        best = "Best %d",
        pause = "Paused",
        resume = "Resume",
        retry = "Retry",
        map = "Map",
        next = "Next",
        win = "Level Complete!",
        lose = "Out of Moves",
        lose_detail = "You scored %d of %d.",
        win_detail = "Score %d",
        goal = "Reach %d points in %d moves",
        start = "Start",
        combo = "Combo x%d",
        reshuffle = "No moves left - shuffling!",
        sweet = "Sweet!",
        great = "Great!",
        amazing = "Amazing!",
        save_reset = "Your saved progress could not be read and was reset.",
        tap_to_start = "Tap to start",
        locked = "Locked",
    },
    zh = {
        title = "宝石花园",
        play = "开始",
        levels = "关卡",
        settings = "设置",
        language = "语言",
        music_volume = "音乐",
        effects_volume = "音效",
        english = "English",
        chinese = "简体中文",
        close = "关闭",
        level = "第%d关",
        score = "分数",
        moves = "步数",
        target = "目标",
        best = "最高 %d",
        pause = "暂停",
        resume = "继续",
        retry = "重试",
        map = "地图",
        next = "下一关",
        win = "过关！",
        lose = "步数用完了",
        lose_detail = "得分 %d / %d",
        win_detail = "得分 %d",
        goal = "%d步内达到%d分",
        start = "开始",
        combo = "连击 x%d",
        reshuffle = "没有可走的步了，重新洗牌！",
        sweet = "不错！",
        great = "很棒！",
        amazing = "太厉害了！",
        save_reset = "存档无法读取，已重置。",
        tap_to_start = "点击开始",
        locked = "未解锁",
    },
}

i18n.languages = { "en", "zh" }
i18n.current = "en"

--- The language for a host locale code such as "zh_cn", "zh_CN", "en_us".
function i18n.fromLocale(locale)
    locale = tostring(locale or ""):lower()
    if locale:match("^zh") then return "zh" end
    return "en"
end

function i18n.set(language)
    if not texts[language] then error("i18n: unknown language " .. tostring(language), 2) end
    i18n.current = language
end

--- The text for a key in the current language, formatted with the further arguments. The goal text
--- takes its numbers in the order (points, moves) in both languages.
function i18n.t(key, ...)
    local s = texts[i18n.current][key] or texts.en[key]
    if not s then error("i18n: no text '" .. tostring(key) .. "'", 2) end
    if select("#", ...) == 0 then return s end
    if key == "goal" and i18n.current == "zh" then
        local points, moves = ...
        return string.format(s, moves, points)
    end
    return string.format(s, ...)
end

--- Every key of every language (tests check that both languages have all of them).
function i18n.keys(language)
    local keys = {}
    for k in pairs(texts[language]) do keys[#keys + 1] = k end
    table.sort(keys)
    return keys
end

return i18n
