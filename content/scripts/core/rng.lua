-- A seeded pseudo-random generator (xorshift64*), so that a level with a given seed always deals the
-- same tiles: replays, tests and the scripted end-to-end run depend on it.

local class = require("core.class")

local Rng = class.new("Rng")

function Rng:ctor(seed)
    seed = math.tointeger(seed) or 1
    if seed == 0 then seed = 0x9E3779B97F4A7C15 end
    self.state = seed
    -- Warm up so that small seeds do not give similar first values.
    for _ = 1, 4 do self:next() end
end

--- The next raw 64-bit value.
function Rng:next()
    local x = self.state
    x = x ~ (x >> 12)
    x = x ~ (x << 25)
    x = x ~ (x >> 27)
    self.state = x
    return x * 0x2545F4914F6CDD1D
end

--- An integer in [lo, hi].
function Rng:int(lo, hi)
    local span = hi - lo + 1
    return lo + ((self:next() >> 1) % span)
end

--- Shuffles a sequence in place (Fisher-Yates).
function Rng:shuffle(list)
    for i = #list, 2, -1 do
        local j = self:int(1, i)
        list[i], list[j] = list[j], list[i]
    end
    return list
end

return Rng
