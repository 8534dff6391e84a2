-- An error in the entry chunk itself ends the run with 1 before any frame callback.
function LuaUpdate() end
local settings = nil
print(settings.missing_field)
