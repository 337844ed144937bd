-- Small services of the scripts that the host asks for: the call stack for its error lines, and the
-- client's address and server number for every analytics event.
CommonTool = CommonTool or {}

-- The address of the game server the client is connected to; the analytics events carry it.
CommonTool.ip = ''
CommonTool.serverId = 1

-- The host asks with true and wants the text; the frames of this function itself are left out.
function CommonTool.GetCallStack(asText)
    return debug.traceback('', 2)
end

function CommonTool.GetIP()
    return CommonTool.ip
end

function CommonTool.GetServerId()
    return CommonTool.serverId
end

return CommonTool
