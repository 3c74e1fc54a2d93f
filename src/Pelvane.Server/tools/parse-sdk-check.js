// Checks the server against the stock Parse JavaScript SDK: sign-up, log-in, a user field, objects saved,
// queried, updated and deleted, log-out. Not part of the test suite (it needs Node and the SDK):
//
//   dotnet run --project src/Pelvane.Server -- --urls http://127.0.0.1:5099 --db /tmp/sdk-check.db
//   npm install --prefix /tmp/sdk parse
//   NODE_PATH=/tmp/sdk/node_modules node src/Pelvane.Server/tools/parse-sdk-check.js http://127.0.0.1:5099/parse
const Parse = require('parse/node');
Parse.initialize('pelvane', 'pelvane');
// Under Node the SDK keeps no current user unless asked; the user's own saves need its session.
Parse.User.enableUnsafeCurrentUser();
Parse.serverURL = process.argv[2] || 'http://127.0.0.1:5099/parse';
(async () => {
  const name = 'sdk' + Date.now();
  const u = new Parse.User(); u.set('username', name); u.set('password', 'pw-123456');
  await u.signUp(); console.log('signed up', u.id, !!u.getSessionToken());
  await Parse.User.logOut();
  const me = await Parse.User.logIn(name, 'pw-123456'); console.log('logged in', me.id);
  me.set('coins', 42); await me.save(); console.log('user field saved');
  const cur = await Parse.User.current().fetch(); console.log('user coins', cur.get('coins'));
  try { await Parse.User.logIn(name, 'wrong'); } catch (e) { console.log('wrong password ->', e.code, e.message); }
  const Score = Parse.Object.extend('RankingSdk');
  for (const s of [5, 9, 1]) { const o = new Score(); o.set('name', name); o.set('score', s); await o.save(); }
  const q = new Parse.Query(Score); q.equalTo('name', name); q.descending('score'); q.limit(2);
  const rows = await q.find(); console.log('query', rows.map(r => r.get('score')));
  const o = rows[0]; o.set('score', 99); await o.save(); const again = await new Parse.Query(Score).get(o.id);
  console.log('updated', again.get('score'), again.createdAt instanceof Date, again.updatedAt instanceof Date);
  await again.destroy(); console.log('deleted');
  try { await new Parse.Query(Score).get(o.id); } catch (e) { console.log('gone ->', e.code); }
  await Parse.User.logOut(); console.log('logged out');
})().catch(e => { console.error('FAILED', e.code, e.message); process.exit(1); });
