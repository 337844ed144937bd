-- The sample's connection to the game server: opened once the first screen is up, a greeting and a clock
-- request sent on opening, every reply shown on the screen. The server's host and port are those of the
-- development server address the client was started with (GamePath.intranet_test).
local GameLink = {}

GameLink.CMD_TIME = 100       -- the server answers with its clock, milliseconds since 1970, as text
GameLink.CMD_GREETING = 1001  -- the server echoes the greeting back

local MSG_TEXT = 2            -- the payload is UTF-8 text

local screen

local function serverAddress()
    local address = GamePath.intranet_test or ''
    local host, port = address:match('^%a+://([^:/]+):?(%d*)')
    return host or '127.0.0.1', tonumber(port) or 9100
end

function GameLink.Open(firstScreen)
    screen = firstScreen
    local host, port = serverAddress()
    CommonTool.ip = host
    Log.Info('GameLink: connecting to %s:%d', host, port)
    screen:ShowServer(string.format('正在连接 %s:%d…', host, port))
    Socket.SocketManager.Instance:Connect(host, port, function(ok)
        if not ok then
            Log.Warning('GameLink: the game server at %s:%d did not answer', host, port)
            screen:ShowServer(string.format('连接 %s:%d 失败', host, port))
        end
    end)
end

-- The channel is open: greet the server and ask for its clock.
function GameLink.OnConnected()
    Log.Info('GameLink: connected')
    screen:ShowServer('已连接，等待回复…')
    local sockets = Socket.SocketManager.Instance
    sockets:OnSendMsg(GameLink.CMD_GREETING, '你好，服务器', MSG_TEXT)
    sockets:OnSendMsg(GameLink.CMD_TIME, '', MSG_TEXT)
end

local reply, clock

local function showReplies()
    local parts = {}
    if reply then parts[#parts + 1] = '回复「' .. reply .. '」' end
    if clock then parts[#parts + 1] = '服务器时间 ' .. clock .. ' (UTC)' end
    screen:ShowServer(table.concat(parts, '，'))
end

function GameLink.OnMessage(cmd, data)
    Log.Info('GameLink: message %d, %d bytes: %s', cmd, #data, data)
    if cmd == GameLink.CMD_GREETING then
        reply = data
    elseif cmd == GameLink.CMD_TIME then
        local ms = tonumber(data)
        if not ms then return end
        clock = os.date('!%H:%M:%S', math.floor(ms / 1000))
    else
        return
    end
    showReplies()
end

function GameLink.Close()
    Socket.SocketManager.Instance:Close()
end

return GameLink
