-- JSON text for the save file: encode Lua tables (arrays with consecutive integer keys, objects with text
-- keys) and decode strictly, so that a damaged file is recognised instead of half read.

local json = {}

local escapes = { ['"'] = '\\"', ['\\'] = '\\\\', ['\b'] = '\\b', ['\f'] = '\\f', ['\n'] = '\\n', ['\r'] = '\\r', ['\t'] = '\\t' }

local function encodeString(s)
    return '"' .. s:gsub('[%c"\\]', function(c)
        return escapes[c] or string.format("\\u%04x", c:byte())
    end) .. '"'
end

local function isArray(t)
    local n = 0
    for k in pairs(t) do
        if math.type(k) ~= "integer" or k < 1 then return false end
        n = n + 1
    end
    for i = 1, n do if t[i] == nil then return false end end
    return true, n
end

local function encode(v, out)
    local tv = type(v)
    if tv == "nil" then out[#out + 1] = "null"
    elseif tv == "boolean" then out[#out + 1] = v and "true" or "false"
    elseif tv == "number" then
        if v ~= v or v == math.huge or v == -math.huge then error("json: cannot encode " .. tostring(v)) end
        out[#out + 1] = math.type(v) == "integer" and tostring(v) or string.format("%.14g", v)
    elseif tv == "string" then out[#out + 1] = encodeString(v)
    elseif tv == "table" then
        local arr, n = isArray(v)
        if arr and n > 0 then
            out[#out + 1] = "["
            for i = 1, n do
                if i > 1 then out[#out + 1] = "," end
                encode(v[i], out)
            end
            out[#out + 1] = "]"
        else
            local keys = {}
            for k in pairs(v) do
                if type(k) ~= "string" then error("json: object keys must be text, got " .. type(k)) end
                keys[#keys + 1] = k
            end
            table.sort(keys)
            out[#out + 1] = "{"
            for i, k in ipairs(keys) do
                if i > 1 then out[#out + 1] = "," end
                out[#out + 1] = encodeString(k)
                out[#out + 1] = ":"
                encode(v[k], out)
            end
            out[#out + 1] = "}"
        end
    else
        error("json: cannot encode a " .. tv)
    end
end

function json.encode(v)
    local out = {}
    encode(v, out)
    return table.concat(out)
end

-- ----- decoding -----

local function fail(s, i, what)
    error(string.format("json: %s at character %d", what, i), 0)
end

local function skip(s, i)
    return s:find("[^ \t\r\n]", i) or #s + 1
end

local decodeValue

local function decodeString(s, i)
    local parts, j = {}, i + 1
    while true do
        local c = s:sub(j, j)
        if c == "" then fail(s, j, "unterminated text") end
        if c == '"' then return table.concat(parts), j + 1 end
        if c == "\\" then
            local e = s:sub(j + 1, j + 1)
            local map = { ['"'] = '"', ['\\'] = '\\', ['/'] = '/', b = '\b', f = '\f', n = '\n', r = '\r', t = '\t' }
            if map[e] then parts[#parts + 1] = map[e]; j = j + 2
            elseif e == "u" then
                local hex = s:sub(j + 2, j + 5)
                if not hex:match("^%x%x%x%x$") then fail(s, j, "bad \\u escape") end
                parts[#parts + 1] = utf8.char(tonumber(hex, 16))
                j = j + 6
            else fail(s, j, "bad escape") end
        elseif c:byte() < 32 then fail(s, j, "control character in text")
        else
            -- Runs up to the next quote, backslash or control character below 32. Not "%c": that class
            -- also holds DEL (127), which JSON text may carry as it is, and the run would never advance.
            local k = s:find('["\\\0-\31]', j) or #s + 1
            parts[#parts + 1] = s:sub(j, k - 1)
            j = k
        end
    end
end

function decodeValue(s, i)
    i = skip(s, i)
    local c = s:sub(i, i)
    if c == "{" then
        local obj = {}
        i = skip(s, i + 1)
        if s:sub(i, i) == "}" then return obj, i + 1 end
        while true do
            if s:sub(i, i) ~= '"' then fail(s, i, "expected a key") end
            local key
            key, i = decodeString(s, i)
            i = skip(s, i)
            if s:sub(i, i) ~= ":" then fail(s, i, "expected ':'") end
            obj[key], i = decodeValue(s, i + 1)
            i = skip(s, i)
            local d = s:sub(i, i)
            if d == "}" then return obj, i + 1 end
            if d ~= "," then fail(s, i, "expected ',' or '}'") end
            i = skip(s, i + 1)
        end
    elseif c == "[" then
        local arr = {}
        i = skip(s, i + 1)
        if s:sub(i, i) == "]" then return arr, i + 1 end
        while true do
            arr[#arr + 1], i = decodeValue(s, i)
            i = skip(s, i)
            local d = s:sub(i, i)
            if d == "]" then return arr, i + 1 end
            if d ~= "," then fail(s, i, "expected ',' or ']'") end
            i = i + 1
        end
    elseif c == '"' then
        return decodeString(s, i)
    elseif s:sub(i, i + 3) == "true" then return true, i + 4
    elseif s:sub(i, i + 4) == "false" then return false, i + 5
    elseif s:sub(i, i + 3) == "null" then return nil, i + 4
    else
        local num = s:match("^-?%d+%.?%d*[eE]?[-+]?%d*", i)
        if not num or num == "" or num == "-" then fail(s, i, "unexpected character") end
        local v = math.tointeger(tonumber(num)) or tonumber(num)
        if v == nil then fail(s, i, "bad number") end
        return v, i + #num
    end
end

--- Decodes a JSON text; raises "json: …" for anything that is not exactly one JSON value.
function json.decode(s)
    if type(s) ~= "string" then error("json: text expected", 0) end
    local v, i = decodeValue(s, 1)
    i = skip(s, i)
    if i <= #s then fail(s, i, "trailing characters") end
    return v
end

return json
