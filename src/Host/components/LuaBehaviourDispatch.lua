-- The per-frame walk of the script components of one Lua state (LuaBehaviourDispatch.cs).
--
-- Each manager has an id and a record table (slots 3i - 2, 3i - 1, 3i: record i's Update function,
-- LateUpdate function and instance; "n": the record count), written by the host at registration.
-- A pass walks two flat arrays built from the record tables of the started, enabled managers in the
-- order they were enabled (per pass only the records that have its function), so a call costs little
-- more than a call in a Lua loop. The arrays are rebuilt before a pass when something changed since
-- the last one. What changes while a pass is under way is written into the arrays at once: a manager
-- disabled or emptied has its entries blanked; one that gets a new record while its own records are
-- walked has the rest of them blanked for this pass and ends its walk with an error; the new record
-- and a manager enabled during a pass wait for the next rebuild.

local xpcall, traceback, getmetatable, type, error = xpcall, debug.traceback, getmetatable, type, error
local records, live, started = {}, {}, {}
local order, ordered, nextId, freed, reusable = {}, 0, 0, {}, {}
local dirty = false
local fns, selves, totals = { {}, {} }, { {}, {} }, { 0, 0 }
local firsts, lasts = { {}, {} }, { {}, {} } -- per pass: each manager's range in the flat arrays
local errors, tracebacks, failures = {}, {}, 0
local exit, lasttraceback
local observer -- given by the script debugger: told of each error at the point where it was raised
local walking, key, at = false, 1, 1 -- the pass under way and the next flat index to call

local function handler(m)
    local mt = getmetatable(m)
    if type(mt) == "table" and mt.__name == "exit" then
        exit = m
        return m
    end
    if observer then observer(m) end
    if type(m) ~= "string" then m = "(error object is a " .. type(m) .. " value)" end
    lasttraceback = traceback(nil, 2) -- kept apart from the message: the host reports both
    return m
end

-- Blanks a manager's entries of pass k from flat index 'from' on.
local function blank(id, k, from)
    local first, last = firsts[k][id], lasts[k][id]
    if not first then return end
    local f = fns[k]
    if from < first then from = first end
    for j = from, last do f[j] = false end
end

local function changed(id)
    dirty = true
    blank(id, 1, 1)
    blank(id, 2, 1)
end

local function register()
    local id = table.remove(reusable)
    if not id then
        nextId = nextId + 1
        id = nextId
    end
    local t = { n = 0, id = id }
    records[id], live[id], started[id] = t, false, false
    return t
end

local function added(id)
    dirty = true
    if not walking then return end
    local first, last = firsts[key][id], lasts[key][id]
    if first and at - 1 >= first and at - 1 <= last then
        blank(id, key, at)
        failures = failures + 1
        errors[failures] = id
    end
end

local function enable(id)
    live[id] = true
    ordered = ordered + 1
    order[ordered] = id
    dirty = true
end

local function disable(id)
    live[id] = false
    changed(id)
end

local function start(id)
    started[id] = true
    dirty = true
end

local function release(id)
    live[id], records[id] = false, nil
    changed(id)
    freed[#freed + 1] = id
end

local function rebuild()
    local seen, keep = {}, 0
    for o = ordered, 1, -1 do
        local id = order[o]
        if live[id] and not seen[id] then seen[id] = true else order[o] = false end
    end
    for k = 1, 2 do
        local first, last = firsts[k], lasts[k]
        for id in pairs(first) do first[id], last[id] = nil, nil end
    end
    local w = { 0, 0 }
    for o = 1, ordered do
        local id = order[o]
        if id then
            keep = keep + 1
            order[keep] = id
            local t = records[id]
            if started[id] then
                for k = 1, 2 do
                    local f, s, start = fns[k], selves[k], w[k] + 1
                    for i = 1, t.n do
                        local fn = t[3 * i - 3 + k]
                        if fn then
                            w[k] = w[k] + 1
                            f[w[k]], s[w[k]] = fn, t[3 * i]
                        end
                    end
                    if w[k] >= start then firsts[k][id], lasts[k][id] = start, w[k] end
                end
            end
        end
    end
    for o = keep + 1, ordered do order[o] = nil end
    ordered = keep
    for k = 1, 2 do
        local f, s = fns[k], selves[k]
        for j = w[k] + 1, totals[k] do f[j], s[j] = nil, nil end
        totals[k] = w[k]
    end
    dirty = false
    for i = #freed, 1, -1 do
        reusable[#reusable + 1] = freed[i]
        freed[i] = nil
    end
end

local function walk()
    local f, s = fns[key], selves[key]
    for j = at, totals[key] do
        local fn = f[j]
        if fn then
            at = j + 1
            fn(s[j])
        end
    end
end

-- k 1: "Update", k 2: "LateUpdate". Returns the number of failures in 'errors': error messages (their
-- tracebacks at the same index of 'tracebacks'), or the id of a manager whose records changed during its walk.
local function run(k)
    for i = 1, failures do errors[i], tracebacks[i] = nil, nil end
    failures = 0
    if dirty then rebuild() end
    if totals[k] == 0 then return 0 end
    walking, key, at = true, k, 1
    while true do
        local ok, err = xpcall(walk, handler)
        if ok then break end
        if exit then
            local x = exit
            exit, walking = nil, false
            error(x, 0)
        end
        failures = failures + 1
        errors[failures], tracebacks[failures] = err, lasttraceback
        lasttraceback = nil
    end
    walking = false
    return failures
end

return { register = register, added = added, enable = enable, disable = disable, start = start,
         touch = changed, release = release, run = run, errors = errors, tracebacks = tracebacks,
         observe = function(f) observer = f end }
