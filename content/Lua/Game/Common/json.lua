-- The game's JSON functions; the host asks "json.encode" for the text of the events the scripts report.
local cjson = require 'cjson'
local safe = require 'cjson.safe'

json = json or {}

-- Tables without array entries encode as objects, so an empty table is "{}".
function json.encode(value)
    return cjson.encode(value)
end

-- Bad text gives nil and the reason instead of an error.
function json.decode(text)
    return safe.decode(text)
end

return json
