-- wrk script for the tracker server: POSTs the form body of "initialize", with a new device id in every request,
-- to /tracker/initialize or, for the baseline, the same body to /tracker/ping. The client does the same work in
-- both modes (build the body, check the answer), so the two rates compare.
--
--   wrk -t4 -c64 -d10s --latency -s tracker.lua http://127.0.0.1:PORT -- MODE TAG SECRET_KEY [GAME_ID]
--
-- MODE is "initialize" or "ping"; TAG makes the device ids of this run unique (give each wrk run its own);
-- SECRET_KEY and GAME_ID are the game's. At the end it prints one line the runner reads:
--   tracker-lua mode=M sent=N ok=N refused=N http_errors=N
-- ok counts answers with HTTP 200 and "ServerReturnCode":0, refused other JSON codes, http_errors non-200 answers.
-- TRACKER_WRK_PORTS (environment, e.g. "5001,5002") spreads the threads over servers on those loopback ports in
-- turn, for several servers on one database.

local threads = {}
local next_thread = 0

local ports = {}
for port in string.gmatch(os.getenv("TRACKER_WRK_PORTS") or "", "%d+") do table.insert(ports, port) end

function setup(thread)
   next_thread = next_thread + 1
   thread:set("thread_index", next_thread)
   if #ports > 0 then
      thread.addr = wrk.lookup("127.0.0.1", ports[(next_thread - 1) % #ports + 1])[1]
   end
   table.insert(threads, thread)
end

-- Globals, so that done() can read each thread's tallies with thread:get.
mode, tag, path, common = nil, nil, nil, nil
sent, ok, refused, http_errors = 0, 0, 0, 0
local headers = { ["Content-Type"] = "application/x-www-form-urlencoded" }

local function escape(text)
   return (string.gsub(text, "[^%w%-%._~]", function(c) return string.format("%%%02X", string.byte(c)) end))
end

function init(args)
   mode = args[1] or "initialize"
   tag = args[2] or tostring(os.time())
   local key = args[3]
   local game = args[4] or "1"
   if mode ~= "initialize" and mode ~= "ping" then error("MODE must be initialize or ping, not " .. mode) end
   if key == nil or key == "" then error("the game's secret key is missing (third script argument)") end
   path = "/tracker/" .. mode
   common = "clientApiVersion=1.1&secretKey=" .. escape(key) .. "&gameId=" .. game
      .. "&platform=0&environment=3&userAge=3&lang=English&deviceModel=Desktop%20PC&deviceOs=Linux%206.1"
      .. "&clientVersion=1.0&refSource=NotIntegrated&adjustId=NotIntegrated&deviceId=wrk-" .. escape(tag)
      .. "-" .. thread_index .. "-"
end

function request()
   sent = sent + 1
   return wrk.format("POST", path, headers, common .. sent)
end

function response(status, _, body)
   if status ~= 200 then
      http_errors = http_errors + 1
   elseif string.find(body, '"ServerReturnCode":0[,}]') then
      ok = ok + 1
   else
      refused = refused + 1
   end
end

function done()
   local totals = { sent = 0, ok = 0, refused = 0, http_errors = 0 }
   for _, thread in ipairs(threads) do
      for name in pairs(totals) do totals[name] = totals[name] + thread:get(name) end
   end
   io.write(string.format("tracker-lua mode=%s sent=%d ok=%d refused=%d http_errors=%d\n",
      threads[1]:get("mode"), totals.sent, totals.ok, totals.refused, totals.http_errors))
end
