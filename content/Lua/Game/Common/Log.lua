-- Log lines of the game's scripts: they go to the client's log files beside the host's own lines.
Log = Log or {}

local LoggerManager = Logger.LoggerManager

local function line(fmt, ...)
    if select('#', ...) == 0 then return tostring(fmt) end
    return string.format(fmt, ...)
end

function Log.Info(fmt, ...) LoggerManager.Print(line(fmt, ...)) end
function Log.Warning(fmt, ...) LoggerManager.PrintWarning(line(fmt, ...)) end
function Log.Error(fmt, ...) LoggerManager.PrintError(line(fmt, ...) .. '\n' .. debug.traceback()) end

return Log
