-- Building blocks of the game's screens, made from the engine's UI through the scripting interface:
-- positioned rectangles, images from the game's textures (sliced where the art has borders), text labels
-- in the game font with a soft shadow, buttons that forward their clicks to script functions, and
-- opacity groups for fades. Everything is laid out on a 720 x 1280 portrait canvas, y pointing up.

local tween = require("core.tween")
local sfx = require("core.sfx")

local kit = {}

local Engine, UI = CLR.Engine, CLR.Engine.UI
local V2, V3, V4 = CLR.System.Numerics.Vector2, CLR.System.Numerics.Vector3, CLR.System.Numerics.Vector4
local Color = Engine.Color
kit.V2, kit.V3, kit.Color = V2, V3, Color

local resources = Engine.EngineRuntime.Current.Resources
local SpriteType, TextureType, FontType = Engine.Drawing.Sprite, Engine.Texture, Engine.FontAsset

kit.WIDTH, kit.HEIGHT = 720, 1280

-- 9-slice borders of the game's textures as the art gives them: left, top, right, bottom.
local borders = {
    ["Textures/Game/board_frame"] = { 48, 48, 48, 48 },
    ["Textures/Game/select_frame"] = { 32, 32, 32, 32 },
    ["Textures/Game/panel_window"] = { 80, 150, 80, 84 },
    ["Textures/Game/panel_plain"] = { 72, 72, 72, 72 },
    ["Textures/Game/panel_plate"] = { 44, 44, 44, 44 },
    ["Textures/Game/panel_hud"] = { 72, 10, 72, 80 },
    ["Textures/Game/button_primary"] = { 56, 40, 56, 48 },
    ["Textures/Game/button_secondary"] = { 56, 40, 56, 48 },
    ["Textures/Game/button_small"] = { 42, 30, 42, 38 },
}

local sprites = {}
local shadows = setmetatable({}, { __mode = "k" })

--- The sprite of a packaged texture ("Textures/Game/gem_2"), loaded once; sliced textures get their border.
function kit.sprite(path)
    local s = sprites[path]
    if s then return s end
    local b = borders[path]
    if b then
        local texture = resources:Load(path, TextureType)
        if not texture then error("kit: no texture " .. path, 2) end
        -- The sprite's border runs left, bottom, right, top.
        s = SpriteType(texture, nil, nil, V4(b[1], b[4], b[3], b[2]), 1)
    else
        s = resources:Load(path, SpriteType)
        if not s then error("kit: no texture " .. path, 2) end
    end
    sprites[path] = s
    return s
end

function kit.isSliced(path) return borders[path] ~= nil end

kit.font = resources:Load("Fonts/GameUI", FontType)

-- ----- rectangles -----

--- A UI scene object under `parent` (a scene object or nil). opts: anchor = {x, y} or {x0, y0, x1, y1}
--- (fractions of the parent), pivot = {x, y}, size = {w, h} (added to the anchored span), pos = {x, y}.
function kit.node(name, parent, opts)
    local so = Engine.SceneObject.CreateUI(name, parent and parent.Transform or nil)
    kit.place(so, opts)
    return so
end

function kit.place(so, opts)
    opts = opts or {}
    local rt = so.RectTransform
    local a = opts.anchor or { 0.5, 0.5 }
    rt.AnchorMin = V2(a[1], a[2])
    rt.AnchorMax = V2(a[3] or a[1], a[4] or a[2])
    local p = opts.pivot or { 0.5, 0.5 }
    rt.Pivot = V2(p[1], p[2])
    local s = opts.size or (a[3] and { 0, 0 }) or { 100, 100 }
    rt.SizeOffset = V2(s[1], s[2])
    local pos = opts.pos or { 0, 0 }
    rt.AnchoredPosition = V2(pos[1], pos[2])
    return so
end

--- Stretches over the whole parent.
kit.FILL = { anchor = { 0, 0, 1, 1 } }

function kit.setPos(so, x, y) so.RectTransform.AnchoredPosition = V2(x, y) end

function kit.getPos(so)
    local p = so.RectTransform.AnchoredPosition
    return p.X, p.Y
end

function kit.setScale(so, s, sy) so.Transform.LocalScale = V3(s, sy or s, 1) end

-- ----- images and text -----

--- An image of a texture path (or a plain colour when path is nil). opts as for `node`, plus color.
function kit.image(name, parent, path, opts)
    local so = kit.node(name, parent, opts)
    local img = so:AddComponent(UI.Image)
    if path then
        img.Sprite = kit.sprite(path)
        if borders[path] then img.Type = UI.ImageType.Sliced end
    end
    if opts and opts.color then img.Color = opts.color end
    if opts and opts.raycast == false then img.RaycastTarget = false end
    return so, img
end

local alignments = {
    center = UI.Alignment.MiddleCenter, left = UI.Alignment.MiddleLeft, right = UI.Alignment.MiddleRight,
    top = UI.Alignment.UpperCenter,
}

--- A text label. opts as for `node`, plus fontSize, color, align ("center", "left", "right",
--- "top"), wrap, shadow (false for none). Returns the scene object and the label; `kit.setText` changes
--- the label and its shadow together.
function kit.label(name, parent, text, opts)
    opts = opts or {}
    local so = kit.node(name, parent, opts)
    local function make(target, color)
        local l = target:AddComponent(UI.TextLabel)
        l.Font = kit.font
        l.FontSize = opts.fontSize or 36
        l.Alignment = alignments[opts.align or "center"]
        l.Wrap = opts.wrap or false
        l.Color = color
        l.Text = text
        return l
    end
    local shadow
    if opts.shadow ~= false then
        local sh = kit.node("Shadow", so, { anchor = { 0, 0, 1, 1 }, pos = { 0, -(opts.shadowOffset or 3) } })
        shadow = make(sh, opts.shadowColor or Color(0.18, 0.08, 0.22, 0.55))
    end
    local front = kit.node("Text", so, { anchor = { 0, 0, 1, 1 } })
    local label = make(front, opts.color or Color(1, 1, 1, 1))
    shadows[label] = shadow or false
    return so, label
end

function kit.setText(label, text)
    if label.Text == text then return end
    label.Text = text
    local shadow = shadows[label]
    if shadow then shadow.Text = text end
end

function kit.setFontSize(label, size)
    label.FontSize = size
    local shadow = shadows[label]
    if shadow then shadow.FontSize = size end
end

--- Makes a one-line label smaller, down to `smallest`, until it is no wider than `width` (long words in
--- some languages would run out of their buttons).
function kit.fitWidth(label, width, smallest)
    smallest = smallest or 16
    while label.FontSize > smallest and label.PreferredWidth > width do
        kit.setFontSize(label, math.max(smallest, label.FontSize - 2))
    end
end

function kit.setColor(label, color)
    label.Color = color
end

-- ----- groups and buttons -----

function kit.group(so, alpha)
    local g = so:GetComponent(UI.GroupOpacity) or so:AddComponent(UI.GroupOpacity)
    g.Alpha = alpha or 1
    return g
end

--- A button: an image (sliced or an icon) that tints when pressed, bounces on click and calls
--- onClick(). opts: sprite path, size, pos, anchor, text, textSize, onClick, tag (for its tweens).
function kit.button(name, parent, opts)
    local so, img = kit.image(name, parent, opts.sprite, opts)
    local button = so:AddComponent(UI.Button)
    button.TargetGraphic = img
    local label
    if opts.text then
        local _, l = kit.label("Label", so, opts.text, {
            anchor = { 0, 0, 1, 1 }, pos = { 0, 5 }, size = { -20, 0 },
            color = opts.textColor, align = "center",
        })
        label = l
        kit.setFontSize(l, opts.textSize or 40)
        if opts.size then kit.fitWidth(l, opts.size[1] - 44) end
    end
    local clicks = so:AddComponent(CLR.LuaPointerClickHandler)
    clicks.OnLuaPointerClick = function()
        if not button.Interactable then return end
        sfx.play("button")
        tween.run({ duration = 0.18, tag = opts.tag, ease = "outQuad",
            update = function(k) kit.setScale(so, 1 + 0.12 * math.sin(k * math.pi)) end })
        if opts.onClick then opts.onClick() end
    end
    return so, label, button
end

function kit.destroy(so)
    if so then Engine.EngineObject.Destroy(so) end
end

--- The world (screen-pixel) centre of a UI object.
function kit.screenCenter(so)
    return so.RectTransform.WorldBounds.Center
end

return kit
