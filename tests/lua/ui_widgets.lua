-- The editing, choice and rich text widgets from a script: an input field with its events, a toggle
-- group, a dropdown, a rich text label whose underlay colour a script sets each frame, and effects.
-- Run with: dotnet run --project src/Game -- --headless --lua tests/lua/ui_widgets.lua

local UI, Engine, V2 = CLR.Engine.UI, CLR.Engine, CLR.System.Numerics.Vector2
local runtime = Engine.EngineRuntime.Current
local font = runtime.Resources:Load("Fonts/GameUI", CLR.Engine.FontAsset)
assert(font ~= nil, "the package font")

local canvas = Engine.SceneObject.CreateUI("Script Canvas")
canvas:AddComponent(UI.Canvas)
local function element(name, parent, x, y, w, h)
  local so = Engine.SceneObject.CreateUI(name, parent)
  local rt = so.RectTransform
  rt.AnchorMin, rt.AnchorMax, rt.Pivot = V2(0, 0), V2(0, 0), V2(0, 0)
  rt.SizeOffset, rt.AnchoredPosition = V2(w, h), V2(x, y)
  return so
end

-- An input field: typing through the input state, events as Lua functions, a content type.
local fieldObject = element("Name", canvas.Transform, 20, 1000, 400, 60)
fieldObject:AddComponent(UI.Image)
local label = element("Text", fieldObject.Transform, 0, 0, 400, 60):AddComponent(UI.TextLabel)
label.Font = font
local field = fieldObject:AddComponent(UI.InputField)
field.TextComponent = label
local changes, submitted = {}, nil
field.OnValueChanged:AddListener(function(text) changes[#changes + 1] = text end)
field.OnSubmitted:AddListener(function(text) submitted = text end)
field.CharacterLimit = 6
field:StartEditing()

-- A toggle group and a dropdown.
local group = element("Group", canvas.Transform, 0, 0, 10, 10):AddComponent(UI.ToggleGroup)
local toggles = {}
for i = 1, 3 do
  local t = element("Toggle " .. i, canvas.Transform, 20 + i * 100, 800, 80, 80)
  t:AddComponent(UI.Image)
  toggles[i] = t:AddComponent(UI.Toggle)
  toggles[i].Group = group
end
toggles[1].IsOn = true
toggles[3].IsOn = true
assert(not toggles[1].IsOn and toggles[3].IsOn and group.ActiveToggle == toggles[3])

local dropdown = element("Dropdown", canvas.Transform, 20, 600, 300, 60):AddComponent(UI.Dropdown)
dropdown:AddOptions({ "Ruby", "Jade", "Amber" })
local picked
dropdown.OnValueChanged:AddListener(function(i) picked = i end)
dropdown.Value = 2
assert(picked == 2 and dropdown.Options.Count == 3)

-- Rich text with an underlay the script recolours, and an outline effect on a plain label.
local richObject = element("Rich", canvas.Transform, 20, 400, 600, 100)
local rich = richObject:AddComponent(UI.RichTextLabel)
rich.Font = UI.RichFontAsset(font)
rich.Text = "<b>Win</b> <color=#FFD24A>gold</color> <link=\"more\">more</link>"
rich.UnderlayColor = Engine.Color(1, 0, 0, 1)
assert(UI.RichTextParser.PlainText(rich.Text) == "Win gold more")
local outline = element("Outlined", canvas.Transform, 20, 300, 300, 60):AddComponent(UI.Outline)
outline.EffectColor = Engine.Color(0, 0, 1, 1)

local frame = 0
function LuaUpdate()
  frame = frame + 1
  if frame == 1 then
    -- What the window's text input delivers, handed over as the field does each frame.
    field:Type("宝石 gems")
  elseif frame == 2 then
    assert(field.Text == "宝石 gem", "the limit keeps six characters: " .. field.Text)
    assert(changes[#changes] == "宝石 gem")
    field:ProcessKey(CLR.Engine.Input.KeyCode.Return, false, false)
  elseif frame == 3 then
    assert(submitted == "宝石 gem" and not field.IsFocused)
    rich.UnderlayColor = rich.UnderlayColor + Engine.Color(0, 0, 1, 0)
    assert(rich.UnderlayColor == Engine.Color(1, 0, 1, 1))
    assert(rich.GlyphCount == 13 and rich.LineCount == 1)
    print("ui_widgets: all checks passed")
    os.exit(0)
  end
end
