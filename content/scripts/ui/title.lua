-- The title screen: the garden, the game's logo with gems floating round it, the Play button and the
-- settings.

local class = require("core.class")
local tween = require("core.tween")
local kit = require("ui.kit")
local i18n = require("game.i18n")
local windows = require("ui.windows")

local Title = class.new("TitleScreen")
Title.depth = 0

function Title:ctor(app, root)
    self.app, self.root = app, root
    kit.image("Background", root, "Textures/Game/bg_title", kit.FILL)

    local logos = { zh = "logo_zh_cn", zh_tw = "logo_zh_cn", ja = "logo_ja_jp", ru = "logo_ru_ru" }
    local logoPath = "Textures/Preload/" .. (logos[i18n.current] or "logo_en_us")
    local logo = kit.image("Logo", root, logoPath, { anchor = { 0.5, 1 }, pos = { 0, -330 }, size = { 600, 250 }, raycast = false })
    tween.run({ duration = 1.6, loop = true, yoyo = true, ease = "inOutSine", tag = root,
        update = function(k) kit.setPos(logo, 0, -330 + 14 * k) end })

    -- Gems drifting round the logo: above and below it over their whole drift (the logo, with its own bob,
    -- spans 191 to 455 below the top; a gem is 110 high and drifts 18), and clear of the settings button.
    local gems = { { 2, -250, -110, 0.0 }, { 3, 150, -115, 0.4 }, { 4, -215, -545, 0.8 }, { 5, 225, -540, 1.2 } }
    for _, g in ipairs(gems) do
        local so = kit.image("Gem", root, "Textures/Game/gem_" .. g[1], { anchor = { 0.5, 1 }, pos = { g[2], g[3] }, size = { 110, 110 }, raycast = false })
        tween.run({ duration = 1.3 + g[4] * 0.3, delay = g[4], loop = true, yoyo = true, ease = "inOutSine", tag = root,
            update = function(k)
                kit.setPos(so, g[2], g[3] + 18 * k)
                so.Transform.LocalRotation = (k - 0.5) * 16
            end })
    end

    local play = kit.button("Play", root, { sprite = "Textures/Game/button_primary", anchor = { 0.5, 0 }, pos = { 0, 330 },
        size = { 380, 130 }, text = i18n.t("play"), textSize = 56, tag = root,
        onClick = function() tween.delay(0.12, function() app.show("map") end, root) end })
    tween.run({ duration = 0.9, loop = true, yoyo = true, ease = "inOutSine", tag = root,
        update = function(k) kit.setScale(play, 1 + 0.05 * k) end })

    kit.button("Settings", root, { sprite = "Textures/Game/btn_settings", anchor = { 1, 1 }, pos = { -80, -80 }, size = { 100, 100 },
        tag = root, onClick = function() windows.settings(app) end })
end

function Title:back() require("game.platform").backAtTop() end

return Title
