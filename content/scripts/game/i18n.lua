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
        goals = "Goals",
        booster_hammer = "Hammer",
        booster_shuffle = "Shuffle",
        booster_moves = "+5 Moves",
        no_boosters = "None left - win levels and earn stars to get more.",
        hammer_hint = "Tap a tile to smash it.",
        bonus = "Bonus! Moves left turn into blasts",
        skip = "Skip",
        earned = "Reward: %s",
        continue_moves = "+5 Moves (%d)",
        start_extra = "Start +5 (%d)",
        goal_score = "Score %d points",
        goal_collect = "Collect %d",
        goal_jelly = "Clear %d jelly",
        goal_ice = "Break %d ice",
        goal_crate = "Break %d crates",
        goal_chain = "Break %d chains",
        goal_ingredients = "Bring %d acorns down",
        moves_count = "%d moves",
        tip_line = "Four in a line make a striped gem: it clears its whole row or column.",
        tip_area = "An L or T shape makes a glowing gem: it blasts the tiles around it.",
        tip_color = "Five in a line make a colour bomb: swap it to clear every gem of a kind.",
        tip_jelly = "Jelly lies under gems: match on top of it to clear it.",
        tip_ice = "Ice holds a gem in place: match it or blast it to crack the ice.",
        tip_crate = "Crates break when you match right next to them.",
        tip_chain = "A chained gem cannot move: match it to break the chain.",
        tip_ingredient = "Bring the acorns to the bottom of the board.",
        fullscreen = "Fullscreen (F9)",
    },
    zh = {
        title = "宝石花园",
        play = "开始",
        levels = "关卡",
        settings = "设置",
        language = "语言",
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
        goals = "目标",
        booster_hammer = "锤子",
        booster_shuffle = "洗牌",
        booster_moves = "+5步",
        no_boosters = "没有了——过关并获得星星可以得到更多。",
        hammer_hint = "点击一个宝石将它敲碎。",
        bonus = "奖励！剩余步数变成爆破",
        skip = "跳过",
        earned = "奖励：%s",
        continue_moves = "+5步（%d）",
        start_extra = "开始 +5步（%d）",
        goal_score = "获得%d分",
        goal_collect = "收集%d个",
        goal_jelly = "清除%d层果冻",
        goal_ice = "打碎%d层冰",
        goal_crate = "打破%d个木箱",
        goal_chain = "打开%d条锁链",
        goal_ingredients = "把%d颗橡果送到底部",
        moves_count = "%d步",
        tip_line = "四个连成一线会变成条纹宝石：消除整行或整列。",
        tip_area = "L形或T形会变成发光宝石：炸开周围的格子。",
        tip_color = "五个连成一线会变成彩色炸弹：交换后消除同色的所有宝石。",
        tip_jelly = "果冻在宝石下面：在上面消除就能清掉它。",
        tip_ice = "冰把宝石冻住：消除或炸开它来打碎冰。",
        tip_crate = "在木箱旁边消除就能打破它。",
        tip_chain = "被锁住的宝石不能移动：消除它来打开锁链。",
        tip_ingredient = "把橡果送到棋盘最下面。",
        fullscreen = "全屏（F9）",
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
