-- Log lines of the game's scripts: they go to the client's log files beside the host's own lines.
Log = Log or {}

local LoggerManager = Logger.LoggerManager
local LOG_TYPE = Logger.LOG_TYPE

local function line(fmt, ...)
    if select('#', ...) == 0 then return tostring(fmt) end
    return string.format(fmt, ...)
end

function Log.Info(fmt, ...) LoggerManager.Log(line(fmt, ...), LOG_TYPE.LOG_NORMAL) end
function Log.Warning(fmt, ...) LoggerManager.Log(line(fmt, ...), LOG_TYPE.LOG_WARNING) end
function Log.Error(fmt, ...) LoggerManager.Log(line(fmt, ...) .. '\n' .. debug.traceback(), LOG_TYPE.LOG_ERROR) end

return Log
